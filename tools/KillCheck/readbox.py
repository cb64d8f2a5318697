#!/usr/bin/env python3
"""Prints the mystery box's state a player's data folder holds, as the two files say it on disk.

Usage: readbox.py DATA_FOLDER  ->  "stamp 2026-06-01T10:00:00Z cash C gold G carried Cash=C2,XP=X2|-"
"stamp" is when the box was last opened; "carried" lists the balances the save file holds for the item file
(a payment cut off between its two writes), "-" when it holds none."""
import datetime
import sys

from readfiles import load

EPOCH = datetime.datetime(1970, 1, 1, tzinfo=datetime.timezone.utc)


def main():
    folder = sys.argv[1]
    items = load(folder + "/VSData.ZBS")["items"]
    save = load(folder + "/ZBData.ZBS")
    millis = save["mysteryBoxData"]["LastOpenedTimerStamp"]
    stamp = (EPOCH + datetime.timedelta(milliseconds=millis)).strftime("%Y-%m-%dT%H:%M:%S.%f")[:-3] + "Z"
    carried = save.get("pendingItemBalances") or {}
    carried_text = ",".join(f"{c['virtualCurrencyID']}={c['balance']}" for c in carried.values()) or "-"
    print(f"stamp {stamp} cash {items['Cash']['_balance']} gold {items['Gold']['_balance']} carried {carried_text}")


if __name__ == "__main__":
    main()
