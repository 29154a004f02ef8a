#!/usr/bin/python3
"""Makes the game's three sound clips as mono 16-bit WAV files beside this script.

    /usr/bin/python3 content/audio/make_sounds.py

Only the standard library is used, and every "random" value comes from a fixed-seed generator, so the same script
always writes the same bytes.

audio_game_1.wav      the background tune: 16 bars at 120 beats a minute (32 s) in C major, written to loop without a
                      seam (note tails that run past the end are folded back onto the start)
sound_button_click    a short bright pop for buttons
sound_button_close    a soft falling two-note blip for closing buttons
"""

import math
import os
import struct
import wave

RATE = 22050
HERE = os.path.dirname(os.path.abspath(__file__))

BPM = 120
BEAT = 60.0 / BPM
BARS = 16
TUNE_SECONDS = BARS * 4 * BEAT

NOTE_INDEX = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def midi(name):
    """'C5' -> 72, 'F#4' -> 66."""
    pitch = NOTE_INDEX[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        pitch += 1
        rest = rest[1:]
    return 12 * (int(rest) + 1) + pitch


def freq(m):
    return 440.0 * 2.0 ** ((m - 69) / 12.0)


class Noise:
    """A small linear congruential generator: the same noise on every run."""

    def __init__(self, seed):
        self.state = seed

    def next(self):
        self.state = (self.state * 1103515245 + 12345) & 0x7FFFFFFF
        return self.state / 0x3FFFFFFF - 1.0


class Track:
    """A mono float buffer; with wrap=True anything written past the end lands at the start (a seamless loop)."""

    def __init__(self, seconds, wrap):
        self.n = int(round(seconds * RATE))
        self.buf = [0.0] * self.n
        self.wrap = wrap

    def add(self, start_sec, samples):
        i0 = int(round(start_sec * RATE))
        n = self.n
        buf = self.buf
        for k, v in enumerate(samples):
            i = i0 + k
            if i >= n:
                if not self.wrap:
                    break
                i %= n
            buf[i] += v

    def to_wav(self, path, peak=0.85):
        top = max(abs(v) for v in self.buf) or 1.0
        gain = peak / top
        frames = bytearray()
        for v in self.buf:
            s = int(round(v * gain * 32767))
            frames += struct.pack("<h", max(-32768, min(32767, s)))
        with wave.open(path, "wb") as w:
            w.setnchannels(1)
            w.setsampwidth(2)
            w.setframerate(RATE)
            w.writeframes(bytes(frames))


def envelope(t, dur, attack, decay, release):
    """Attack, exponential decay while held, then a short release after the note's length."""
    if t < attack:
        a = t / attack
    else:
        a = math.exp(-(t - attack) / decay) if decay > 0 else 1.0
    if t > dur:
        a *= max(0.0, 1.0 - (t - dur) / release)
    return a


def tone(f, dur, harmonics, attack, decay, release, vol):
    """A note of additive partials: harmonics is a list of (multiple, level)."""
    total = dur + release
    out = []
    w = 2.0 * math.pi * f / RATE
    for k in range(int(total * RATE)):
        t = k / RATE
        s = 0.0
        for mult, level in harmonics:
            s += level * math.sin(w * mult * k)
        out.append(vol * envelope(t, dur, attack, decay, release) * s)
    return out


def bell(f, dur, vol):
    # a marimba-like voice: the bright second partial dies first, leaving a warm tone
    total = dur + 0.12
    out = []
    w = 2.0 * math.pi * f / RATE
    for k in range(int(total * RATE)):
        t = k / RATE
        body = math.sin(w * k) + 0.18 * math.sin(w * 3 * k)
        shine = 0.45 * math.sin(w * 2 * k) * math.exp(-t / 0.06)
        out.append(vol * envelope(t, dur, 0.004, 0.45, 0.12) * (body + shine))
    return out


def kick(vol):
    out = []
    phase = 0.0
    for k in range(int(0.22 * RATE)):
        t = k / RATE
        f = 50.0 + 90.0 * math.exp(-t / 0.03)
        phase += 2.0 * math.pi * f / RATE
        out.append(vol * math.exp(-t / 0.07) * math.sin(phase))
    return out


def noise_hit(noise, length, decay, vol, bright):
    """A noise burst; bright > 0 keeps mostly the high part (a first difference), for hats and claps."""
    out = []
    prev = 0.0
    for k in range(int(length * RATE)):
        t = k / RATE
        x = noise.next()
        y = x - bright * prev
        prev = x
        out.append(vol * math.exp(-t / decay) * y)
    return out


# chords by bar: the root and the chord tones (C major, looping I V vi IV with a turn to the dominant at the end)
CHORDS = [
    ("C", ["C", "E", "G"]), ("G", ["G", "B", "D"]), ("A", ["A", "C", "E"]), ("F", ["F", "A", "C"]),
    ("C", ["C", "E", "G"]), ("G", ["G", "B", "D"]), ("F", ["F", "A", "C"]), ("G", ["G", "B", "D"]),
    ("A", ["A", "C", "E"]), ("F", ["F", "A", "C"]), ("C", ["C", "E", "G"]), ("G", ["G", "B", "D"]),
    ("F", ["F", "A", "C"]), ("G", ["G", "B", "D"]), ("E", ["E", "G", "B"]), ("G", ["G", "B", "D"]),
]

# the tune, eight eighth-notes a bar: a note name starts a note, "-" holds it, "." is a rest
MELODY = [
    "E5 G5 C6 -  B5 G5 E5 -",
    "D5 G5 B5 -  A5 G5 D5 -",
    "C5 E5 A5 -  G5 E5 C5 -",
    "A5 -  G5 F5 E5 -  D5 -",
    "E5 G5 C6 E6 D6 C6 G5 -",
    "B5 -  A5 G5 D5 -  G5 -",
    "A5 C6 A5 F5 G5 A5 G5 F5",
    "E5 -  D5 -  B4 -  D5 .",
    "C6 -  B5 A5 E5 -  A5 -",
    "C6 -  A5 F5 A5 -  C6 -",
    "E6 -  D6 C6 G5 -  E5 G5",
    "D6 -  B5 G5 A5 B5 D6 -",
    "C6 A5 F5 A5 C6 -  D6 -",
    "B5 -  D6 -  G5 A5 B5 -",
    "G5 -  E5 -  B5 -  G5 E5",
    "D5 -  G5 -  B5 -  D6 .",
]


def parse_bar(text):
    """(start in eighths, length in eighths, midi) of each note of one bar."""
    tokens = text.split()
    assert len(tokens) == 8, text
    notes = []
    for i, tok in enumerate(tokens):
        if tok == "-":
            if notes and notes[-1][0] + notes[-1][1] == i:
                start, length, m = notes[-1]
                notes[-1] = (start, length + 1, m)
        elif tok != ".":
            notes.append((i, 1, midi(tok)))
    return notes


def make_tune():
    track = Track(TUNE_SECONDS, wrap=True)
    eighth = BEAT / 2
    noise = Noise(20240611)
    for bar in range(BARS):
        t0 = bar * 4 * BEAT
        root, tones = CHORDS[bar]

        for start, length, m in parse_bar(MELODY[bar]):
            track.add(t0 + start * eighth, bell(freq(m), length * eighth, 0.30))

        # the arpeggio walks the chord up and down in the fourth octave
        pattern = [tones[0], tones[1], tones[2], tones[1]] * 2
        for i, name in enumerate(pattern):
            m = midi(name + "4")
            if m < midi(root + "4"):
                m += 12
            track.add(t0 + i * eighth, tone(freq(m), eighth * 0.9, [(1, 1.0), (3, 0.11), (5, 0.04)], 0.006, 0.16, 0.05, 0.10))

        # a soft pad holds the chord under everything
        for name in tones:
            track.add(t0, tone(freq(midi(name + "3")), 4 * BEAT, [(1, 1.0), (2, 0.2)], 0.25, 3.0, 0.25, 0.045))

        # a bouncing bass: root, octave, fifth, octave
        r = midi(root + "2")
        fifth = r + 7
        for beat, length, m in ((0, 0.9, r), (1.5, 0.4, r + 12), (2, 0.9, fifth), (3.5, 0.4, r + 12)):
            track.add(t0 + beat * BEAT, tone(freq(m), length * BEAT, [(1, 1.0), (2, 0.35), (3, 0.1)], 0.005, 0.25, 0.06, 0.26))

        # drums: kick on one and three, a clap on two and four, hats on the off-beats; a clap roll into the loop
        for beat in (0, 2):
            track.add(t0 + beat * BEAT, kick(0.42))
        for beat in (1, 3):
            track.add(t0 + beat * BEAT, noise_hit(noise, 0.18, 0.05, 0.10, 0.6))
        for i in range(8):
            if i % 2 == 1:
                track.add(t0 + i * eighth, noise_hit(noise, 0.05, 0.012, 0.045, 0.95))
        if bar == BARS - 1:
            for i in range(4):
                track.add(t0 + 3 * BEAT + i * BEAT / 4, noise_hit(noise, 0.1, 0.03, 0.05 + 0.02 * i, 0.6))
    return track


def make_click():
    track = Track(0.09, wrap=False)
    out = []
    phase = 0.0
    noise = Noise(7)
    for k in range(int(0.09 * RATE)):
        t = k / RATE
        f = 1500.0 - 700.0 * min(1.0, t / 0.04)
        phase += 2.0 * math.pi * f / RATE
        body = math.sin(phase) * math.exp(-t / 0.018)
        tick = noise.next() * math.exp(-t / 0.002) * 0.4
        out.append(body + tick)
    track.add(0, out)
    return track


def make_close():
    track = Track(0.2, wrap=False)
    track.add(0.0, tone(freq(midi("A5")), 0.05, [(1, 1.0), (2, 0.15)], 0.003, 0.05, 0.03, 0.8))
    track.add(0.07, tone(freq(midi("D5")), 0.08, [(1, 1.0), (2, 0.15)], 0.003, 0.06, 0.04, 0.8))
    return track


def main():
    make_tune().to_wav(os.path.join(HERE, "audio_game_1.wav"), peak=0.8)
    make_click().to_wav(os.path.join(HERE, "sound_button_click.wav"), peak=0.7)
    make_close().to_wav(os.path.join(HERE, "sound_button_close.wav"), peak=0.6)


if __name__ == "__main__":
    main()
