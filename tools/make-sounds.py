#!/usr/bin/env python3
"""Synthesises the app's sounds into src/Duettia/Resources/sounds as mono 16-bit WAV files.

Only the Python standard library is used: every sound is a sum of sine partials shaped by simple
envelopes, so the output is the same on every machine. The WAV files are committed; building and
testing the app never needs this script. Run it again after changing a sound:

    python3 tools/make-sounds.py

background.wav  a soft 32-second tune (pad, bass, plucked arpeggio) that loops without a seam
turn.wav        a short rising blip
gameover.wav    three falling notes
money.wav       a two-note coin chime
opencase.wav    a rising major arpeggio with a sparkle
rulete.wav      a short wooden tick
"""

import math
import os
import struct
import sys
import wave

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Duettia", "Resources", "sounds")

MUSIC_RATE = 11025   # the tune stays below 3 kHz, so a low rate keeps the file small
EFFECT_RATE = 22050


def freq(note):
    """Frequency of a MIDI note number (69 = A4 = 440 Hz)."""
    return 440.0 * 2 ** ((note - 69) / 12)


def tone(buf, rate, start, length, f, amp, partials, attack, decay, release=0.0, wrap=False, sweep=0.0):
    """Adds a note to buf.

    partials: list of (multiple of f, relative amplitude).
    attack: seconds to full level; decay: time constant of the exponential fall afterwards
    (0 = hold); release: linear fade at the end of the length. With wrap, samples past the end
    of the buffer continue at its start, so a looping buffer has no seam. sweep: octaves per
    second of pitch glide.
    """
    n = int(length * rate)
    s0 = int(start * rate)
    total = len(buf)
    phases = [0.0] * len(partials)
    rel_n = int(release * rate)
    for i in range(n):
        t = i / rate
        env = min(1.0, t / attack) if attack > 0 else 1.0
        if decay > 0 and t > attack:
            env *= math.exp(-(t - attack) / decay)
        if rel_n and i > n - rel_n:
            env *= (n - i) / rel_n
        if env < 1e-4 and t > attack:
            break
        ff = f * (2 ** (sweep * t)) if sweep else f
        v = 0.0
        for k, (mult, a) in enumerate(partials):
            phases[k] += 2 * math.pi * ff * mult / rate
            v += a * math.sin(phases[k])
        j = s0 + i
        if j >= total:
            if not wrap:
                break
            j %= total
        buf[j] += amp * env * v


def normalise(buf, peak):
    top = max(1e-9, max(abs(x) for x in buf))
    return [x * peak / top for x in buf]


def write(name, buf, rate):
    os.makedirs(OUT, exist_ok=True)
    path = os.path.join(OUT, name)
    frames = bytearray()
    for x in buf:
        frames += struct.pack("<h", max(-32767, min(32767, int(round(x * 32767)))))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))
    print(f"{path}: {len(buf) / rate:.2f} s, {os.path.getsize(path) // 1024} KiB")


def fade_edges(buf, rate, seconds=0.004):
    """A few milliseconds of fade at both ends, so an effect never clicks."""
    n = min(len(buf) // 2, int(seconds * rate))
    for i in range(n):
        k = i / n
        buf[i] *= k
        buf[-1 - i] *= k
    return buf


def background():
    rate = MUSIC_RATE
    bpm = 84
    beat = 60 / bpm
    bars = 12                      # 12 bars of 4/4 at 84 bpm: 34.3 s
    length = bars * 4 * beat
    buf = [0.0] * int(length * rate)
    # C - Am - F - G, three times; the last pass ends on G so the loop falls back to C.
    chords = [
        (48, [60, 64, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [55, 59, 62]),
    ] * 3
    pad = [(1, 1.0), (2, 0.18), (3, 0.05)]
    pluck = [(1, 1.0), (2, 0.35), (3, 0.12), (4, 0.05)]
    bass = [(1, 1.0), (2, 0.25)]
    # Arpeggio pattern over the chord tones, in eighth notes: up, up, top an octave higher, down.
    pattern = [0, 1, 2, 1, 0, 2, 1, 2]
    melody = [  # a gentle line on top, one note per half bar (MIDI numbers, None = rest)
        76, 79, 76, 72, 77, 76, 74, None,
        76, 79, 81, 79, 77, 81, 79, 74,
        72, 76, 76, 72, 77, 72, 74, None,
    ]
    for bar, (root, notes) in enumerate(chords):
        t0 = bar * 4 * beat
        for n in notes:
            tone(buf, rate, t0, 4 * beat + 1.2, freq(n), 0.10, pad, attack=0.9, decay=0, release=1.6, wrap=True)
        tone(buf, rate, t0, 2 * beat, freq(root), 0.22, bass, attack=0.03, decay=0.9, wrap=True)
        tone(buf, rate, t0 + 2 * beat, 2 * beat, freq(root + 7), 0.16, bass, attack=0.03, decay=0.9, wrap=True)
        for step, idx in enumerate(pattern):
            n = notes[idx] + (12 if step in (2, 5) else 0)
            tone(buf, rate, t0 + step * beat / 2, 1.6, freq(n), 0.07, pluck, attack=0.008, decay=0.35, wrap=True)
        for half in range(2):
            m = melody[(bar * 2 + half) % len(melody)]
            if m is not None:
                tone(buf, rate, t0 + half * 2 * beat, 2 * beat + 0.6, freq(m), 0.09, pad,
                     attack=0.12, decay=1.2, release=0.4, wrap=True)
    return normalise(buf, 0.55)


def turn():
    rate = EFFECT_RATE
    buf = [0.0] * int(0.16 * rate)
    tone(buf, rate, 0, 0.16, freq(72), 1.0, [(1, 1.0), (2, 0.2)], attack=0.005, decay=0.05, sweep=4.0)
    return fade_edges(normalise(buf, 0.6), rate)


def gameover():
    rate = EFFECT_RATE
    buf = [0.0] * int(1.3 * rate)
    tri = [(1, 1.0), (3, 1 / 9), (5, 1 / 25)]
    for i, n in enumerate([67, 64, 60]):
        tone(buf, rate, i * 0.22, 0.9 if i == 2 else 0.3, freq(n), 1.0, tri, attack=0.01, decay=0.35 if i == 2 else 0.12,
             release=0.08)
    tone(buf, rate, 0.44, 0.85, freq(48), 0.5, tri, attack=0.02, decay=0.4, release=0.1)
    return fade_edges(normalise(buf, 0.6), rate)


def money():
    rate = EFFECT_RATE
    buf = [0.0] * int(0.45 * rate)
    bell = [(1, 1.0), (2.76, 0.25), (5.4, 0.08)]
    tone(buf, rate, 0, 0.12, freq(83), 1.0, bell, attack=0.003, decay=0.06)
    tone(buf, rate, 0.07, 0.38, freq(88), 1.0, bell, attack=0.003, decay=0.12)
    return fade_edges(normalise(buf, 0.55), rate)


def opencase():
    rate = EFFECT_RATE
    buf = [0.0] * int(1.2 * rate)
    bell = [(1, 1.0), (2, 0.3), (3, 0.1)]
    for i, n in enumerate([72, 76, 79, 84]):
        tone(buf, rate, i * 0.08, 1.0 - i * 0.08, freq(n), 1.0, bell, attack=0.004, decay=0.3, release=0.1)
    for i, n in enumerate([96, 100, 103]):
        tone(buf, rate, 0.34 + i * 0.05, 0.4, freq(n), 0.25, [(1, 1.0)], attack=0.002, decay=0.08)
    return fade_edges(normalise(buf, 0.6), rate)


def rulete():
    rate = EFFECT_RATE
    buf = [0.0] * int(0.05 * rate)
    tone(buf, rate, 0, 0.05, 1400.0, 1.0, [(1, 1.0), (1.5, 0.5), (2.3, 0.3)], attack=0.0008, decay=0.008)
    return fade_edges(normalise(buf, 0.5), rate, 0.001)


def main():
    write("background.wav", background(), MUSIC_RATE)
    write("turn.wav", turn(), EFFECT_RATE)
    write("gameover.wav", gameover(), EFFECT_RATE)
    write("money.wav", money(), EFFECT_RATE)
    write("opencase.wav", opencase(), EFFECT_RATE)
    write("rulete.wav", rulete(), EFFECT_RATE)
    return 0


if __name__ == "__main__":
    sys.exit(main())
