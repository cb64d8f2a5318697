#!/usr/bin/env python3
"""Prints what a player's data folder holds after a run: the three balances and the level's records.

Usage: readfiles.py DATA_FOLDER LEVEL_ID  ->  "cash C gold G xp X complete 0|1 bonus 0|1"
Reads the two BSON files the game writes (VSData.ZBS, ZBData.ZBS) with a small reader of its own."""
import struct
import sys


def read_document(data, at):
    (length,) = struct.unpack_from("<i", data, at)
    end = at + length - 1
    at += 4
    doc = {}
    while at < end:
        kind = data[at]
        at += 1
        name_end = data.index(0, at)
        name = data[at:name_end].decode("utf-8")
        at = name_end + 1
        if kind == 0x01:
            (value,) = struct.unpack_from("<d", data, at)
            at += 8
        elif kind == 0x02:
            (size,) = struct.unpack_from("<i", data, at)
            value = data[at + 4:at + 4 + size - 1].decode("utf-8")
            at += 4 + size
        elif kind in (0x03, 0x04):
            value, at = read_document(data, at)
        elif kind == 0x08:
            value = data[at] != 0
            at += 1
        elif kind in (0x09, 0x12):
            (value,) = struct.unpack_from("<q", data, at)
            at += 8
        elif kind == 0x0A:
            value = None
        elif kind == 0x10:
            (value,) = struct.unpack_from("<i", data, at)
            at += 4
        else:
            raise ValueError(f"BSON element type {kind:#x} at {at} is not read here")
        doc[name] = value
    return doc, end + 1


def load(path):
    with open(path, "rb") as f:
        data = f.read()
    doc, _ = read_document(data, 0)
    return doc


def main():
    folder, level = sys.argv[1], sys.argv[2]
    items = load(folder + "/VSData.ZBS")["items"]
    save = load(folder + "/ZBData.ZBS")
    record = save["CareerLevelsDataDict"].get(level) or {}
    complete = record.get("isComplete", False)
    bonus = record.get("isBonusComplete", False)
    print(f"cash {items['Cash']['_balance']} gold {items['Gold']['_balance']} xp {items['XP']['_balance']} "
          f"complete {int(bool(complete))} bonus {int(bool(bonus))}")


if __name__ == "__main__":
    main()
