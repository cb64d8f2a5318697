#!/usr/bin/env python3
"""Kills a running game with SIGKILL at a chosen moment after a line shows in its log.

Usage: killat.py PID LOG_FILE "LINE TEXT" MOMENT
  MOMENT  time:SECONDS  SECONDS after the line appears
          write:K       at once after the K-th replacement of a player file (ZBData.ZBS or VSData.ZBS) in the
                        log's folder from the line on (watched with inotify: the kill lands between two writes)
Prints what it did: "killed SECONDS s after the line" or "killed after write K (NAME) at SECONDS s".
Exit code 1 when the line never showed or the game ended by itself first."""
import ctypes
import os
import select
import signal
import struct
import sys
import time

IN_MOVED_TO = 0x00000080
PLAYER_FILES = {"ZBData.ZBS", "VSData.ZBS"}


def alive(pid):
    try:
        os.kill(pid, 0)
    except ProcessLookupError:
        return False
    return True


def wait_for_line(pid, log, text, limit=120.0):
    end = time.monotonic() + limit
    while time.monotonic() < end:
        try:
            with open(log, encoding="utf-8", errors="replace") as f:
                if text in f.read():
                    return True
        except FileNotFoundError:
            pass
        if not alive(pid):
            return False
        time.sleep(0.005)
    return False


def watch_writes(pid, folder, k, limit=15.0):
    libc = ctypes.CDLL("libc.so.6", use_errno=True)
    fd = libc.inotify_init1(os.O_NONBLOCK)
    if fd < 0 or libc.inotify_add_watch(fd, folder.encode(), IN_MOVED_TO) < 0:
        raise OSError(ctypes.get_errno(), "inotify")
    start = time.monotonic()
    seen = 0
    try:
        while time.monotonic() - start < limit:
            ready, _, _ = select.select([fd], [], [], 0.05)
            if not ready:
                if not alive(pid):
                    return None, seen
                continue
            data = os.read(fd, 65536)
            at = 0
            while at < len(data):
                _, mask, _, size = struct.unpack_from("iIII", data, at)
                name = data[at + 16:at + 16 + size].split(b"\0", 1)[0].decode()
                at += 16 + size
                if mask & IN_MOVED_TO and name in PLAYER_FILES:
                    seen += 1
                    if seen == k:
                        os.kill(pid, signal.SIGKILL)
                        return (name, time.monotonic() - start), seen
    finally:
        os.close(fd)
    return None, seen


def main():
    pid, log, text, moment = int(sys.argv[1]), sys.argv[2], sys.argv[3], sys.argv[4]
    if not wait_for_line(pid, log, text):
        print("the line never showed")
        return 1
    kind, _, value = moment.partition(":")
    if kind == "time":
        time.sleep(float(value))
        if not alive(pid):
            print("the game had ended by itself")
            return 1
        os.kill(pid, signal.SIGKILL)
        print(f"killed {float(value):.3f} s after the line")
        return 0
    hit, seen = watch_writes(pid, os.path.dirname(os.path.abspath(log)), int(value))
    if hit is None:
        # Fewer writes than asked for: the game is killed now, after the last of them.
        if alive(pid):
            os.kill(pid, signal.SIGKILL)
        print(f"killed after write {seen} (only {seen} came)")
        return 0
    print(f"killed after write {value} ({hit[0]}) at {hit[1]:.3f} s")
    return 0


if __name__ == "__main__":
    sys.exit(main())
