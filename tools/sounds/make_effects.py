#!/usr/bin/env python3
"""Writes the twelve interface effects and the timer's ring as 16-bit mono WAV files.

Standard library only; the output is the same on every run (fixed seeds), so the files in the
repository can be regenerated and compared: python3 tools/sounds/make_effects.py [OUTPUT_FOLDER]
"""
import math
import random
import struct
import sys
import wave
from pathlib import Path

RATE = 44100
PEAK = 0.6  # headroom: effects sit under voices and music


def note(name):
    """Frequency of a note such as "A5" or "C#6" (A4 = 440 Hz)."""
    names = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = names[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        semis += 1
        rest = rest[1:]
    return 440.0 * 2 ** ((semis + 12 * (int(rest) - 4)) / 12)


def silence(seconds):
    return [0.0] * int(RATE * seconds)


def envelope(i, n, attack, decay):
    """Soft attack, exponential decay, and a short fade at the very end to avoid clicks."""
    t = i / RATE
    a = min(1.0, t / attack) if attack > 0 else 1.0
    d = math.exp(-t / decay)
    tail = min(1.0, (n - i) / (0.004 * RATE))
    return a * d * tail


def bell(freq, seconds, decay=0.08, attack=0.003, partials=((1, 1.0), (2, 0.25), (3, 0.08))):
    """A soft bell-like tone: a few harmonics under a quick attack and exponential decay."""
    n = int(RATE * seconds)
    out = []
    for i in range(n):
        t = i / RATE
        s = sum(amp * math.sin(2 * math.pi * freq * k * t) for k, amp in partials)
        out.append(s * envelope(i, n, attack, decay))
    return out


def glide(f0, f1, seconds, decay=0.12):
    """A sine whose pitch slides from f0 to f1."""
    n = int(RATE * seconds)
    out, phase = [], 0.0
    for i in range(n):
        f = f0 + (f1 - f0) * (i / n)
        phase += 2 * math.pi * f / RATE
        out.append((math.sin(phase) + 0.2 * math.sin(2 * phase)) * envelope(i, n, 0.004, decay))
    return out


def whoosh(seconds, seed):
    """Band-limited noise that swells and fades, its brightness sweeping upwards."""
    rng = random.Random(seed)
    n = int(RATE * seconds)
    out, low = [], 0.0
    for i in range(n):
        x = i / n
        alpha = 0.02 + 0.25 * x
        low += alpha * (rng.uniform(-1, 1) - low)
        out.append(low * 3.0 * math.sin(math.pi * x) ** 2)
    return out


def mix(*parts):
    """Lays (offset seconds, samples) parts over each other."""
    length = max(int(off * RATE) + len(s) for off, s in parts)
    out = [0.0] * length
    for off, s in parts:
        start = int(off * RATE)
        for i, v in enumerate(s):
            out[start + i] += v
    return out


def sequence(*parts):
    out = []
    for p in parts:
        out.extend(p)
    return out


def sparkle(seed):
    rng = random.Random(seed)
    scale = ["E6", "G#6", "B6", "C#7", "E7", "G#7"]
    parts = [(0.0, [v * 0.35 for v in whoosh(0.35, seed)])]
    for k in range(7):
        parts.append((0.03 + k * 0.045 + rng.uniform(0, 0.01), bell(note(rng.choice(scale)), 0.18, decay=0.05)))
    return mix(*parts)


def effects():
    return {
        "button_ok": mix((0.0, bell(note("E6"), 0.09, decay=0.04)), (0.045, bell(note("A6"), 0.13, decay=0.05))),
        "button_back": mix((0.0, bell(note("A5"), 0.09, decay=0.04)), (0.045, bell(note("E5"), 0.13, decay=0.05))),
        "menu_open": mix(*[(k * 0.05, bell(note(n), 0.16, decay=0.06)) for k, n in enumerate(["C6", "E6", "G6"])]),
        "menu_close": mix(*[(k * 0.05, bell(note(n), 0.16, decay=0.06)) for k, n in enumerate(["G6", "E6", "C6"])]),
        "timepicker": bell(note("E7"), 0.035, decay=0.008, attack=0.0005, partials=((1, 1.0), (1.5, 0.3))),
        "speech_start": mix((0.0, bell(note("D6"), 0.3, decay=0.12)), (0.0, bell(note("A6"), 0.3, decay=0.1, partials=((1, 0.5),)))),
        "charaslide": whoosh(0.3, 7),
        "cloth_change": sparkle(11),
        "mute_disable": mix((0.0, bell(note("G5"), 0.14, decay=0.06)), (0.07, bell(note("D6"), 0.22, decay=0.09))),
        "start_stopwatch": glide(note("A5"), note("E6"), 0.14, decay=0.08),
        "end_stopwatch": sequence(bell(note("E6"), 0.1, decay=0.05), silence(0.04), bell(note("E6"), 0.18, decay=0.07)),
        "error": mix((0.0, bell(note("E4"), 0.16, decay=0.07, partials=((1, 1.0), (3, 0.3), (5, 0.12)))),
                     (0.12, bell(note("C4"), 0.22, decay=0.09, partials=((1, 1.0), (3, 0.3), (5, 0.12))))),
        # One round of the timer's ring, looped until dismissed: four bright chimes, then a pause.
        "timer_ring": sequence(
            mix(*[(k * 0.16, bell(note(n), 0.5, decay=0.18)) for k, n in enumerate(["E6", "C6", "E6", "G6"])]),
            silence(0.6)),
    }


def write(path, samples):
    peak = max(abs(v) for v in samples) or 1.0
    frames = b"".join(struct.pack("<h", round(v / peak * PEAK * 32767)) for v in samples)
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)


def main():
    out = Path(sys.argv[1]) if len(sys.argv) > 1 else Path(__file__).resolve().parents[2] / "src/Dawnbell/assets/sound"
    out.mkdir(parents=True, exist_ok=True)
    for name, samples in effects().items():
        write(out / f"{name}.wav", samples)
        print(f"{name}.wav  {len(samples) / RATE:.3f} s")


if __name__ == "__main__":
    main()
