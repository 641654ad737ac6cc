#!/usr/bin/env python3
"""Synthesises the game's sounds and its music loop into content/Sounds (mono, 22,050 Hz, 16-bit WAV).

    python3 tools/sounds/make_sounds.py

Everything here is made from sine, triangle and square tones, noise and envelopes, with a fixed random seed, so
the files come out the same on every run. They are the project's own work, under the project's licence.
Loops are made to join seamlessly: a note or a noise tail that runs past the end goes on at the start.
"""
import math, os, random, struct, wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__)))), "content", "Sounds")
TAU = 2 * math.pi


class Track:
    def __init__(self, seconds, loop=False):
        self.n = int(round(seconds * RATE))
        self.s = [0.0] * self.n
        self.loop = loop

    def add(self, start, samples, gain=1.0):
        i0 = int(round(start * RATE))
        for k, v in enumerate(samples):
            i = i0 + k
            if i >= self.n:
                if not self.loop:
                    break
                i %= self.n
            self.s[i] += v * gain

    def save(self, name, peak=0.85):
        m = max(1e-9, max(abs(v) for v in self.s))
        scale = peak / m
        frames = b"".join(struct.pack("<h", int(max(-1.0, min(1.0, v * scale)) * 32767)) for v in self.s)
        path = os.path.join(OUT, name + ".wav")
        with wave.open(path, "wb") as w:
            w.setnchannels(1)
            w.setsampwidth(2)
            w.setframerate(RATE)
            w.writeframes(frames)
        print(f"{name}.wav: {self.n / RATE:.2f} s, {os.path.getsize(path)} bytes")


def env(n, attack=0.005, release=None, decay=None):
    """Attack ramp, then either an exponential decay (time constant) or a linear release at the end."""
    a = max(1, int(attack * RATE))
    out = []
    for i in range(n):
        v = min(1.0, i / a)
        t = i / RATE
        if decay is not None:
            v *= math.exp(-t / decay)
        if release is not None:
            r = int(release * RATE)
            if i > n - r:
                v *= max(0.0, (n - i) / r)
        out.append(v)
    return out


def tone(freq, seconds, shape="sine", attack=0.005, release=0.02, decay=None, vibrato=0.0, glide_to=None):
    n = int(seconds * RATE)
    e = env(n, attack, release, decay)
    out, phase = [], 0.0
    for i in range(n):
        t = i / RATE
        f = freq if glide_to is None else freq + (glide_to - freq) * (i / n)
        if vibrato:
            f *= 1 + vibrato * math.sin(TAU * 5.5 * t)
        phase += f / RATE
        p = phase % 1.0
        if shape == "sine":
            v = math.sin(TAU * p)
        elif shape == "triangle":
            v = 4 * abs(p - 0.5) - 1
        elif shape == "square":
            v = 1.0 if p < 0.5 else -1.0
            v *= 0.5
        else:  # soft saw
            v = (2 * p - 1) * 0.6
        out.append(v * e[i])
    return out


def noise(seconds, rng, lowpass=1.0, highpass=0.0, attack=0.002, release=0.02, decay=None):
    """White noise through one-pole low- and high-pass filters (coefficients 0..1)."""
    n = int(seconds * RATE)
    e = env(n, attack, release, decay)
    out, lp, hp_prev_in, hp = [], 0.0, 0.0, 0.0
    for i in range(n):
        x = rng.uniform(-1, 1)
        lp += lowpass * (x - lp)
        y = lp
        if highpass > 0:
            hp = (1 - highpass) * (hp + y - hp_prev_in)
            hp_prev_in = y
            y = hp
        out.append(y * e[i])
    return out


def mix(*parts):
    n = max(len(p) for p in parts)
    return [sum(p[i] for p in parts if i < len(p)) for i in range(n)]


def note(name):
    names = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = names[name[0]] + (1 if "#" in name else 0) + 12 * (int(name[-1]) - 4)
    return 440.0 * 2 ** (semis / 12)


def one_shots(rng):
    t = Track(0.28); t.add(0, mix(noise(0.28, rng, 0.25, attack=0.12, release=0.12), tone(320, 0.28, "sine", 0.08, 0.12, glide_to=950)), 0.7); t.save("popup_open")
    t = Track(0.28); t.add(0, mix(noise(0.28, rng, 0.25, attack=0.05, release=0.18), tone(950, 0.28, "sine", 0.04, 0.16, glide_to=300)), 0.7); t.save("popup_close")
    t = Track(0.5)
    for f in (392, 494):
        t.add(0, tone(f, 0.42, "square", 0.01, 0.08), 0.5)
        t.add(0, tone(f * 2, 0.42, "square", 0.01, 0.08), 0.15)
    t.save("car_horn", 0.7)
    t = Track(0.6)
    t.add(0, noise(0.05, rng, 0.9, 0.3, release=0.04), 0.5)
    t.add(0.03, tone(note("E6"), 0.5, "sine", 0.002, 0.05, decay=0.14), 0.6)
    t.add(0.11, tone(note("A6"), 0.48, "sine", 0.002, 0.05, decay=0.16), 0.6)
    t.add(0.11, tone(note("A7"), 0.3, "sine", 0.002, 0.05, decay=0.06), 0.15)
    t.save("purchase")
    t = Track(0.32)
    t.add(0, tone(note("B5"), 0.08, "square", 0.002, 0.01), 0.5)
    t.add(0.07, tone(note("E6"), 0.25, "square", 0.002, 0.05, decay=0.09), 0.5)
    t.save("collect_money", 0.7)
    t = Track(0.9)
    for k, n in enumerate(("C5", "E5", "G5", "C6")):
        t.add(k * 0.09, tone(note(n), 0.5 if k == 3 else 0.2, "triangle", 0.004, 0.05, decay=0.25 if k == 3 else None))
    t.add(0.27, tone(note("E6"), 0.55, "sine", 0.004, 0.1, decay=0.2), 0.3)
    t.save("claim_mission")
    t = Track(0.2)
    t.add(0, tone(140, 0.18, "sine", 0.002, 0.03, decay=0.05, glide_to=60))
    t.add(0, noise(0.03, rng, 0.5, release=0.02), 0.4)
    t.save("place_item")
    t = Track(0.6)
    t.add(0, noise(0.09, rng, 0.6, 0.05, decay=0.03), 0.8)
    t.add(0, tone(220, 0.12, "sine", 0.002, 0.03, decay=0.04, glide_to=110), 0.8)
    for k, n in enumerate(("E6", "G#6", "B6", "E7")):
        t.add(0.1 + k * 0.06, tone(note(n), 0.3, "sine", 0.002, 0.05, decay=0.08), 0.3)
    t.save("open_box")


def loops(rng):
    t = Track(0.7, loop=True)
    for start in (0.0, 0.35):
        t.add(start, noise(0.09, rng, 0.12, attack=0.004, decay=0.025), 1.0)
        t.add(start, tone(90, 0.08, "sine", 0.002, 0.02, decay=0.02), 0.6)
    t.save("footsteps", 0.6)

    t = Track(1.2, loop=True)
    scrape = noise(1.2, rng, 0.35, 0.02, attack=0.001, release=0.001)
    t.add(0, [v * (0.6 + 0.4 * math.sin(TAU * i / len(scrape) * 3)) for i, v in enumerate(scrape)])
    t.add(0, tone(70, 1.2, "saw", 0.001, 0.001), 0.15)
    t.save("furniture_drag", 0.5)

    t = Track(0.4, loop=True)
    for k in range(4):
        t.add(k * 0.1, tone(note("A5") if k % 2 == 0 else note("E6"), 0.05, "square", 0.001, 0.02), 0.5)
    t.save("buy_progress", 0.55)

    t = Track(2.0, loop=True)
    n = t.n
    for i in range(n):
        x = i / RATE
        swell = 0.5 + 0.5 * math.sin(TAU * x / 2.0)
        t.s[i] = (0.5 * math.sin(TAU * 110 * x + 0.8 * math.sin(TAU * 0.5 * x))
                  + 0.3 * math.sin(TAU * 165 * x)
                  + 0.2 * swell * math.sin(TAU * 880 * x) * (0.5 + 0.5 * math.sin(TAU * 6 * x)))
    t.save("portal_progress", 0.5)

    t = Track(0.8, loop=True)
    for start in (0.0, 0.4):
        stroke = noise(0.36, rng, 0.9, 0.6, attack=0.08, release=0.15)
        t.add(start, stroke, 0.8)
    t.save("cleaning", 0.45)

    t = Track(0.8, loop=True)
    for start in (0.0, 0.4):
        t.add(start, noise(0.02, rng, 0.9, 0.2, release=0.015), 0.7)
        t.add(start, tone(1250, 0.3, "sine", 0.001, 0.05, decay=0.05), 0.6)
        t.add(start, tone(2710, 0.2, "sine", 0.001, 0.05, decay=0.03), 0.3)
    t.save("fixing", 0.6)

    t = Track(2.0, loop=True)
    t.add(0, noise(2.0, rng, 0.04, attack=0.001, release=0.001), 1.0)
    t.add(1.0, noise(2.0, rng, 0.04, attack=0.001, release=0.001), 1.0)  # wraps round: no seam
    for _ in range(26):
        t.add(rng.uniform(0, 2.0), noise(0.012, rng, 0.8, 0.3, decay=0.004), rng.uniform(0.4, 1.0))
    t.save("fire", 0.5)

    t = Track(0.5, loop=True)
    for k in range(4):
        t.add(k * 0.125, noise(0.012, rng, 0.9, 0.4, decay=0.003), 0.9)
        t.add(k * 0.125, tone(1800, 0.02, "sine", 0.001, 0.01), 0.4)
    t.save("fortune_wheel", 0.6)

    # The stereo's loud-music trouble: a thumping bass line and stabs at 128 beats a minute, one bar.
    beat = 60 / 128
    t = Track(4 * beat, loop=True)
    for k in range(4):
        t.add(k * beat, tone(95, 0.18, "sine", 0.002, 0.04, decay=0.07, glide_to=45), 1.0)
        t.add(k * beat + beat / 2, noise(0.06, rng, 0.9, 0.5, decay=0.015), 0.35)
        t.add(k * beat + beat / 2, tone(note("A2") if k < 2 else note("F2"), beat / 2, "saw", 0.005, 0.03), 0.6)
    for k in (1, 3):
        for n in ("A4", "C5", "E5"):
            t.add(k * beat + beat * 0.75, tone(note(n), 0.12, "square", 0.002, 0.04), 0.25)
    t.save("stereo_loud", 0.95)


def music(rng):
    """Sixteen seconds at 120 beats a minute: C, A minor, F, G twice, with bass, chords, a tune and drums."""
    beat = 0.5
    bars = 8
    t = Track(bars * 4 * beat, loop=True)
    chords = [("C3", ("C4", "E4", "G4")), ("A2", ("A3", "C4", "E4")), ("F2", ("F3", "A3", "C4")), ("G2", ("G3", "B3", "D4"))]
    melody = [
        ["E5", "G5", "A5", "G5", "E5", "D5", "C5", "D5"],
        ["E5", "E5", "C5", "A4", "C5", "D5", "E5", None],
        ["F5", "A5", "G5", "F5", "E5", "C5", "D5", "E5"],
        ["D5", "B4", "G4", "B4", "D5", "E5", "D5", None],
        ["E5", "G5", "C6", "B5", "A5", "G5", "E5", "G5"],
        ["A5", "G5", "E5", "C5", "D5", "E5", "C5", None],
        ["F5", "E5", "F5", "A5", "G5", "F5", "E5", "D5"],
        ["D5", "E5", "F5", "D5", "B4", "C5", "D5", None],
    ]
    for bar in range(bars):
        root, triad = chords[bar % 4]
        start = bar * 4 * beat
        for k in range(8):  # bass in eighths
            f = note(root) * (2 if k % 4 == 2 else 1)
            t.add(start + k * beat / 2, tone(f, beat / 2 * 0.9, "triangle", 0.004, 0.03), 0.5)
        for k in range(4):  # chord stabs on the beats, arpeggiated lightly
            for j, n in enumerate(triad):
                t.add(start + k * beat + j * 0.012, tone(note(n), beat * 0.8, "square", 0.01, 0.1, decay=0.35), 0.07)
        for k, n in enumerate(melody[bar]):  # tune in eighths
            if n is None:
                continue
            length = beat / 2 * (1.8 if k == 7 or melody[bar][min(k + 1, 7)] is None else 0.85)
            t.add(start + k * beat / 2, tone(note(n), length, "sine", 0.01, 0.05, vibrato=0.004), 0.32)
            t.add(start + k * beat / 2, tone(note(n) * 2, length, "sine", 0.01, 0.05, decay=0.1), 0.05)
        for k in range(4):  # kick on 1 and 3, snare on 2 and 4, hats on the off-beats
            if k % 2 == 0:
                t.add(start + k * beat, tone(110, 0.16, "sine", 0.002, 0.03, decay=0.05, glide_to=45), 0.7)
            else:
                t.add(start + k * beat, noise(0.14, rng, 0.6, 0.2, decay=0.04), 0.3)
            t.add(start + k * beat + beat / 2, noise(0.04, rng, 1.0, 0.7, decay=0.01), 0.12)
    t.save("music", 0.7)


def main():
    rng = random.Random(20261226)
    os.makedirs(OUT, exist_ok=True)
    one_shots(rng)
    loops(rng)
    music(rng)


if __name__ == "__main__":
    main()
