#!/usr/bin/env python3
"""Copies parec's raw stream (stdin) to a file and writes the Unix time its first bytes arrived to a second file,
so the recording's time 0 is known to a few milliseconds. Usage: parec ... | record.py OUT.raw OUT.start"""
import sys, time

out, start = sys.argv[1], sys.argv[2]
with open(out, "wb") as f:
    first = sys.stdin.buffer.read1(65536)
    arrived = time.time()
    # The first chunk holds what the source had buffered: its first sample is that much older.
    with open(start, "w") as s:
        s.write("%.6f\n" % (arrived - len(first) / 2 / 44100))
    f.write(first)
    while True:
        chunk = sys.stdin.buffer.read1(65536)
        if not chunk:
            break
        f.write(chunk)
