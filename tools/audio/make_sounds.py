#!/usr/bin/env python3
"""Synthesises the game's sound effects and music loops (our own, nothing downloaded).

Writes content/package/Resources/Audio/{sfx,music}/*: effects as 16-bit WAV (decoded once when loaded),
the win jingle as MP3 and the two music loops as Ogg Vorbis (streamed while they play). Needs Python 3
and the encoders oggenc (vorbis-tools) and lame:  apt-get install vorbis-tools lame
Deterministic: the same script makes the same sounds.

    python3 tools/audio/make_sounds.py
"""
import math
import os
import random
import struct
import subprocess
import sys
import tempfile
import wave

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "package", "Resources", "Audio")
SFX_RATE = 44100
MUSIC_RATE = 22050
TAU = 2 * math.pi


def note(n):
    """Frequency of a MIDI note number."""
    return 440.0 * 2 ** ((n - 69) / 12)


def env(t, length, attack=0.005, release=0.05):
    if t < 0 or t > length:
        return 0.0
    a = min(1.0, t / attack) if attack > 0 else 1.0
    r = min(1.0, (length - t) / release) if release > 0 else 1.0
    return a * r


def bell(freq, t, decay):
    """A soft bell: a few inharmonic partials that fade at their own speed."""
    partials = ((1.0, 1.0), (2.0, 0.45), (3.01, 0.2), (4.2, 0.08))
    return sum(a * math.sin(TAU * freq * k * t) * math.exp(-t * decay * k) for k, a in partials)


def render(seconds, rate, fn):
    return [fn(i / rate) for i in range(int(seconds * rate))]


def normalise(samples, peak=0.85):
    top = max(1e-9, max(abs(s) for s in samples))
    return [s * peak / top for s in samples]


def write_wav(path, samples, rate):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32767)) for s in samples))


def encode(samples, rate, path, kind):
    with tempfile.TemporaryDirectory() as tmp:
        src = os.path.join(tmp, "in.wav")
        write_wav(src, samples, rate)
        os.makedirs(os.path.dirname(path), exist_ok=True)
        if kind == "ogg":
            cmd = ["oggenc", "-Q", "-q", "3", "-o", path, src]
        else:
            cmd = ["lame", "--quiet", "-b", "96", src, path]
        subprocess.run(cmd, check=True)


# ---- effects ----

def swap():
    rng = random.Random(1)
    state = [0.0]

    def f(t):
        # Noise through a one-pole filter whose cutoff sweeps up: a short whoosh.
        cut = 0.05 + 0.5 * (t / 0.18)
        state[0] += cut * (rng.uniform(-1, 1) - state[0])
        return state[0] * env(t, 0.18, 0.03, 0.1) + 0.3 * math.sin(TAU * (300 + 900 * t) * t) * env(t, 0.18, 0.01, 0.12)
    return render(0.18, SFX_RATE, f)


def match(root):
    chord = (root, root + 4, root + 7)

    def f(t):
        return sum(bell(note(n), t - i * 0.025, 7.0) * (t >= i * 0.025) for i, n in enumerate(chord)) * env(t, 0.4, 0.002, 0.08)
    return render(0.4, SFX_RATE, f)


def special_made():
    notes = (72, 76, 79, 84)

    def f(t):
        s = 0.0
        for i, n in enumerate(notes):
            start = i * 0.07
            if t >= start:
                s += bell(note(n), t - start, 5.0)
        return s * env(t, 0.6, 0.002, 0.15)
    return render(0.6, SFX_RATE, f)


def special_fire():
    rng = random.Random(2)
    low = [0.0]

    def f(t):
        low[0] += 0.08 * (rng.uniform(-1, 1) - low[0])
        thump = math.sin(TAU * (90 * math.exp(-t * 6)) * t) * math.exp(-t * 7)
        crackle = low[0] * 3 * math.exp(-t * 5)
        return (thump + crackle) * env(t, 0.7, 0.002, 0.2)
    return render(0.7, SFX_RATE, f)


def win():
    melody = ((0.0, 72), (0.15, 76), (0.3, 79), (0.45, 84), (0.75, 79), (0.9, 84))

    def f(t):
        s = 0.0
        for start, n in melody:
            if t >= start:
                s += bell(note(n), t - start, 2.5)
        pad = sum(math.sin(TAU * note(n) * t) for n in (60, 64, 67)) * 0.15 * env(t, 1.6, 0.3, 0.6)
        return (s + pad) * env(t, 1.6, 0.002, 0.4)
    return render(1.6, SFX_RATE, f)


def lose():
    melody = ((0.0, 67), (0.25, 63), (0.5, 60), (0.8, 55))

    def f(t):
        s = 0.0
        for start, n in melody:
            if t >= start:
                d = t - start
                s += (math.sin(TAU * note(n) * d) + 0.3 * math.sin(TAU * note(n) * 2 * d)) * math.exp(-d * 3)
        return s * env(t, 1.4, 0.01, 0.4)
    return render(1.4, SFX_RATE, f)


def button(freq):
    def f(t):
        return math.sin(TAU * freq * t) * math.exp(-t * 60) + 0.2 * math.sin(TAU * freq * 2.5 * t) * math.exp(-t * 90)
    return render(0.07, SFX_RATE, f)


# ---- music: loops whose last sample leads back into the first ----

def music(bpm, progression, melody_seed, bass_every, bright):
    beat = 60.0 / bpm
    bars = len(progression)
    length = bars * 4 * beat
    rng = random.Random(melody_seed)
    scale = (0, 2, 4, 7, 9)  # pentatonic: every note fits every chord
    melody = []
    for bar, root in enumerate(progression):
        for step in range(8):
            if rng.random() < (0.55 if bright else 0.4):
                n = root + 12 + scale[rng.randrange(5)] + (12 if rng.random() < 0.3 else 0)
                melody.append((bar * 4 * beat + step * beat / 2, n))

    def f(t):
        bar = int(t / (4 * beat)) % bars
        root = progression[bar]
        tb = t % (4 * beat)
        pad = sum(math.sin(TAU * note(root + k) * t + k) for k in (0, 4, 7)) * 0.12
        pad *= 0.7 + 0.3 * math.sin(TAU * t / (4 * beat))
        bt = tb % (bass_every * beat)
        bass = math.sin(TAU * note(root - 12) * t) * math.exp(-bt * 4) * 0.5
        mel = 0.0
        for start, n in melody:
            d = t - start
            if 0 <= d < 1.2:
                mel += bell(note(n), d, 4.0) * 0.35
        # Notes ringing over the loop's end come back at its start, so the seam is silent.
        for start, n in melody:
            d = t + length - start
            if 0 <= d < 1.2:
                mel += bell(note(n), d, 4.0) * 0.35
        return pad + bass + mel
    return render(length, MUSIC_RATE, f)


def main():
    for tool in ("oggenc", "lame"):
        if subprocess.run(["which", tool], capture_output=True).returncode != 0:
            sys.exit(f"{tool} is missing: apt-get install vorbis-tools lame")
    sfx = os.path.join(OUT, "sfx")
    write_wav(os.path.join(sfx, "swap.wav"), normalise(swap(), 0.6), SFX_RATE)
    for i, root in enumerate((72, 74, 77), 1):
        write_wav(os.path.join(sfx, f"match_{i}.wav"), normalise(match(root), 0.7), SFX_RATE)
    write_wav(os.path.join(sfx, "special_made.wav"), normalise(special_made(), 0.7), SFX_RATE)
    write_wav(os.path.join(sfx, "special_fire.wav"), normalise(special_fire(), 0.9), SFX_RATE)
    encode(normalise(win(), 0.8), SFX_RATE, os.path.join(sfx, "win.mp3"), "mp3")
    write_wav(os.path.join(sfx, "lose.wav"), normalise(lose(), 0.7), SFX_RATE)
    write_wav(os.path.join(sfx, "button_1.wav"), normalise(button(1200), 0.5), SFX_RATE)
    write_wav(os.path.join(sfx, "button_2.wav"), normalise(button(1350), 0.5), SFX_RATE)
    mus = os.path.join(OUT, "music")
    encode(normalise(music(84, (60, 57, 65, 67), 11, 2, False), 0.6), MUSIC_RATE, os.path.join(mus, "map.ogg"), "ogg")
    encode(normalise(music(112, (62, 65, 60, 67, 62, 65, 69, 67), 23, 1, True), 0.6), MUSIC_RATE, os.path.join(mus, "board.ogg"), "ogg")
    print("sounds written to", OUT)


if __name__ == "__main__":
    main()
