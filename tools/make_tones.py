#!/usr/bin/env python3
"""Writes the game's short generated sound clips under resources/Sound/ (16-bit mono PCM WAV)."""
import math
import random
import os
import struct
import wave

RATE = 22050
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "resources", "Sound")


def tone(parts, volume=0.5):
    """parts: list of (frequency Hz or 0 for silence, seconds). Short fades avoid clicks."""
    samples = []
    for freq, seconds in parts:
        count = int(RATE * seconds)
        fade = min(count // 4, int(RATE * 0.01))
        for i in range(count):
            env = 1.0
            if fade:
                env = min(1.0, i / fade, (count - 1 - i) / fade)
            value = math.sin(2 * math.pi * freq * i / RATE) if freq else 0.0
            samples.append(int(32767 * volume * env * value))
    return samples


def rain(seconds, volume=0.18, seed=7):
    """Soft noise for the rain loop: seeded, smoothed, and faded in and out at its ends so it loops without a click."""
    rng = random.Random(seed)
    count = int(RATE * seconds)
    fade = int(RATE * 0.05)
    samples, last = [], 0.0
    for i in range(count):
        last = 0.85 * last + 0.15 * rng.uniform(-1, 1)
        env = min(1.0, i / fade, (count - 1 - i) / fade)
        samples.append(int(32767 * volume * env * last * 3))
    return samples


def write(name, samples):
    path = os.path.join(ROOT, name + ".wav")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(struct.pack("<%dh" % len(samples), *samples))


def main():
    write("UI/SE_UI_click", tone([(1320, 0.04)]))
    write("UI/SE_UI_message", tone([(880, 0.08), (0, 0.02), (1175, 0.12)]))
    write("Effect/SE_Hit", tone([(220, 0.06)], 0.6))
    write("Effect/SE_LevelUp", tone([(523, 0.08), (659, 0.08), (784, 0.16)]))
    write("Effect/SE_SkillStart", tone([(392, 0.06), (784, 0.12)]))
    write("Effect/SE_Coin", tone([(1568, 0.05), (2093, 0.07)], 0.4))
    write("BGM/BGM_Stage", tone([(262, 0.5), (330, 0.5), (392, 0.5), (330, 0.5)], 0.25))
    write("Weather/SE_Rain", rain(2.0))
    write("BGM/BGM_Boss", tone([(196, 0.4), (185, 0.4), (175, 0.4), (147, 0.8)], 0.25))


if __name__ == "__main__":
    main()
