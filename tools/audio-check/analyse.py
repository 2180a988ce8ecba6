#!/usr/bin/env python3
"""Lays an audio log beside a recording of the sink's monitor (raw s16le mono 44100 Hz started at a known Unix
time) and checks that sound energy appears within 50 ms after each logged join and coin, and reports the delay from
a logged start to its sound where it is heard alone; with --muted, that the recording stays silent.
Prints a line per event with the energy around it. Exit 0 when the check holds.
Usage: analyse.py LOG RECORDING RECORDING_START [--muted]"""
import math, statistics, struct, sys

RATE = 44100
FRAME = 45 / RATE             # seconds per energy frame: a whole number of samples, about 1 ms
THRESHOLD_DB = -45.0          # sound: louder than this (dBFS, RMS over a frame)
TOLERANCE = 0.050             # seconds either side of the expected moment
WATCHED = ("join", "coin_land")


def energy(raw):
    n = round(RATE * FRAME)
    samples = struct.unpack("<%dh" % (len(raw) // 2), raw[: len(raw) // 2 * 2])
    frames = []
    for at in range(0, len(samples) - n, n):
        rms = math.sqrt(sum(s * s for s in samples[at:at + n]) / n) / 32768.0
        frames.append(20 * math.log10(rms) if rms > 0 else -120.0)
    return frames


def main():
    log, recording, started = sys.argv[1], sys.argv[2], float(sys.argv[3])
    muted = "--muted" in sys.argv
    epoch, events = None, []
    for line in open(log):
        if line.startswith("#"):
            epoch = float(line.rsplit(" ", 1)[1])
            continue
        t, name, group, volume = line.split()
        events.append((float(t), name, group, float(volume)))
    if epoch is None:
        print("audio check: the audio log has no time line")
        return 1
    frames = energy(open(recording, "rb").read())
    loud = lambda a, b: max(frames[max(0, int(a / FRAME)):max(0, int(b / FRAME)) + 1] or [-120.0])
    watched = [(epoch + t - started, name, volume) for t, name, _, volume in events if name in WATCHED]
    inside = [e for e in watched if 0.2 < e[0] < len(frames) * FRAME - 0.6]
    print(f"audio check: {len(events)} sounds logged, {len(watched)} joins and coins, {len(frames) * FRAME:.1f} s recorded")
    if muted:
        peak = max(frames or [-120.0])
        print(f"audio check (muted): loudest frame {peak:.1f} dBFS over the whole recording")
        if not inside:
            print("audio check (muted): no join or coin was logged while recording")
            return 1
        if any(v > 0 for _, _, v in inside):
            print("audio check (muted): a sound was logged at a volume above 0")
            return 1
        return 0 if peak < THRESHOLD_DB else 1
    if len(inside) < 3:
        print("audio check: fewer than three joins and coins were logged while recording")
        return 1

    # The delay from a logged start to its sound, measured where the start is heard alone (quiet for 100 ms before).
    def onset(at):
        for i in range(max(0, int((at - 0.01) / FRAME)), min(len(frames), int((at + 0.3) / FRAME))):
            if frames[i] > THRESHOLD_DB:
                return i * FRAME - at
        return None
    alone = [at for at, _, _ in inside if loud(at - 0.1, at - 0.01) <= THRESHOLD_DB]
    delays = [d for d in (onset(at) for at in alone) if d is not None]
    if delays:
        print(f"audio check: from logged start to sound, where heard alone: median {statistics.median(delays) * 1000:.0f} ms, "
              f"longest {max(delays) * 1000:.0f} ms ({len(delays)} starts)")
    misses = 0
    for at, name, volume in inside:
        peak = loud(at - 0.01, at + TOLERANCE)
        before = loud(at - 0.1, at - 0.01)
        ok = peak > THRESHOLD_DB
        misses += 0 if ok else 1
        print(f"  {at:8.3f} s {name:10} volume {volume:.2f}: {peak:6.1f} dBFS from 10 ms before to 50 ms after (100 ms before: {before:6.1f}){'' if ok else '  MISSING'}")
    return 1 if misses else 0


sys.exit(main())
