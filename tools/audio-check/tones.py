#!/usr/bin/env python3
"""Writes a test bank into a folder: every sound of the game that assets/sounds does not have (or all of them with
--all) as a short tone with a sharp start, and the music as silence, so that a recording shows each sound alone.
Real sounds that exist are copied, except the music. Usage: tones.py OUT_DIR SHIPPED_DIR"""
import math, os, shutil, struct, sys

NAMES = ["join", "knockout", "pendulum_swing", "drum_grind", "block_crack", "crate_burst", "car_engine", "car_horn",
         "coin_land", "score_tick", "praise", "finish_line", "win_fanfare", "loss_sting", "confetti", "button_press",
         "panel_open", "panel_close", "music_menu", "music_run", "music_ending"]
RATE = 44100


def wav(path, samples):
    data = struct.pack("<%dh" % len(samples), *samples)
    with open(path, "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", 36 + len(data)) + b"WAVEfmt " +
                struct.pack("<IHHIIHH", 16, 1, 1, RATE, RATE * 2, 2, 16) + b"data" + struct.pack("<I", len(data)) + data)


def main():
    out, shipped = sys.argv[1], sys.argv[2]
    os.makedirs(out, exist_ok=True)
    made = []
    for i, name in enumerate(NAMES):
        target = os.path.join(out, name + ".wav")
        if name.startswith("music_"):
            wav(target, [0] * RATE)
            continue
        source = os.path.join(shipped, name + ".wav")
        if os.path.isfile(source):
            shutil.copyfile(source, target)
            continue
        freq = 500 + 40 * i
        n = int(RATE * 0.08)
        wav(target, [int(12000 * math.sin(2 * math.pi * freq * k / RATE) * (1 - k / n)) for k in range(n)])
        made.append(name)
    print("test tones for: " + (", ".join(made) if made else "none (every sound is rendered)"))


main()
