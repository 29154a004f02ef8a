#!/usr/bin/python3
"""Makes the game's sound clips as mono 16-bit WAV files beside this script.

    /usr/bin/python3 content/audio/make_sounds.py

Only the standard library is used, and every "random" value comes from a fixed-seed generator, so the same script
always writes the same bytes.

audio_game_1.wav      the background tune: 16 bars at 120 beats a minute (32 s) in C major, written to loop without a
                      seam (note tails that run past the end are folded back onto the start)
sound_button_click    a short bright pop for buttons
sound_button_close    a soft falling two-note blip for closing buttons

battle and reward sounds, each short, soft at the start (no click) and peaking well below full scale:
sound_shot_arrow      a bowstring twang with a little swish (the archers)
sound_shot_magic      a rising sparkle (the mages)
sound_enemy_hit       a dull thud
sound_enemy_die       a falling puff
sound_boss_enter      a low two-note horn over a drum roll
sound_buy             a bright two-bell coin
sound_place           a soft wooden tock
sound_merge           a quick rising arpeggio with a shimmer
sound_level_up        a short major fanfare
sound_level_down      a falling minor phrase
sound_coins           a handful of small coin ticks
sound_unlock          a latch click and a rising shimmer
sound_video_done      a warm two-tone chime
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


def fade_in(samples, seconds=0.003):
    """A few milliseconds of fade so no sound starts with a step."""
    n = max(1, int(seconds * RATE))
    return [v * min(1.0, k / n) for k, v in enumerate(samples)]


def sweep(f0, f1, length, decay, vol, harmonics=((1, 1.0),)):
    """A tone gliding from f0 to f1 (exponentially) under an exponential decay."""
    out = []
    phase = 0.0
    for k in range(int(length * RATE)):
        t = k / RATE
        f = f0 * (f1 / f0) ** (t / length)
        phase += 2.0 * math.pi * f / RATE
        s = sum(level * math.sin(mult * phase) for mult, level in harmonics)
        out.append(vol * math.exp(-t / decay) * s)
    return fade_in(out)


def lowpass(samples, k):
    """A one-pole low-pass: k near 1 keeps only the low part."""
    out = []
    y = 0.0
    for v in samples:
        y = k * y + (1 - k) * v
        out.append(y)
    return out


def one(length, parts):
    track = Track(length, wrap=False)
    for start, samples in parts:
        track.add(start, samples)
    return track


def make_shot_arrow():
    noise = Noise(11)
    twang = sweep(392.0, 330.0, 0.16, 0.05, 0.8, ((1, 1.0), (2, 0.45), (3, 0.2), (5, 0.08)))
    swish = lowpass(noise_hit(noise, 0.12, 0.04, 0.35, 0.9), 0.35)
    return one(0.18, [(0.0, twang), (0.01, fade_in(swish))])


def make_shot_magic():
    noise = Noise(12)
    rise = sweep(660.0, 1320.0, 0.22, 0.09, 0.55, ((1, 1.0), (2, 0.3), (3, 0.12)))
    glitter = lowpass(noise_hit(noise, 0.2, 0.07, 0.12, 0.95), 0.2)
    return one(0.25, [(0.0, rise), (0.02, fade_in(glitter))])


def make_enemy_hit():
    noise = Noise(13)
    thud = sweep(190.0, 95.0, 0.09, 0.035, 0.9, ((1, 1.0), (2, 0.25)))
    grit = lowpass(noise_hit(noise, 0.05, 0.012, 0.4, 0.3), 0.6)
    return one(0.1, [(0.0, thud), (0.0, fade_in(grit))])


def make_enemy_die():
    noise = Noise(14)
    fall = sweep(420.0, 140.0, 0.3, 0.12, 0.6, ((1, 1.0), (2, 0.2)))
    puff = lowpass(noise_hit(noise, 0.28, 0.09, 0.5, 0.0), 0.85)
    return one(0.32, [(0.0, fall), (0.0, fade_in(puff))])


def make_boss_enter():
    noise = Noise(15)
    horn = [(1, 1.0), (2, 0.6), (3, 0.4), (4, 0.22), (5, 0.12)]
    parts = [
        (0.0, fade_in(tone(freq(midi("G2")), 0.42, horn, 0.04, 1.2, 0.12, 0.32), 0.01)),
        (0.5, fade_in(tone(freq(midi("C3")), 0.62, horn, 0.04, 1.2, 0.25, 0.36), 0.01)),
        (0.5, fade_in(tone(freq(midi("G3")), 0.62, horn, 0.04, 1.2, 0.25, 0.14), 0.01)),
    ]
    for i in range(10):
        parts.append((i * 0.06, fade_in(lowpass(noise_hit(noise, 0.08, 0.03, 0.12 + 0.02 * i, 0.0), 0.9))))
    parts.append((0.5, kick(0.5)))
    return one(1.4, parts)


def make_buy():
    return one(0.4, [(0.0, bell(freq(midi("E6")), 0.06, 0.5)), (0.07, bell(freq(midi("B6")), 0.14, 0.45))])


def make_place():
    noise = Noise(16)
    tock = sweep(620.0, 480.0, 0.08, 0.02, 0.7, ((1, 1.0), (3, 0.2)))
    body = sweep(160.0, 110.0, 0.12, 0.04, 0.6)
    dust = lowpass(noise_hit(noise, 0.06, 0.015, 0.2, 0.0), 0.7)
    return one(0.14, [(0.0, tock), (0.0, body), (0.0, fade_in(dust))])


def make_merge():
    parts = []
    for i, name in enumerate(["C5", "E5", "G5", "C6"]):
        parts.append((i * 0.055, bell(freq(midi(name)), 0.08, 0.34)))
    noise = Noise(17)
    parts.append((0.2, fade_in(lowpass(noise_hit(noise, 0.25, 0.08, 0.08, 0.95), 0.15))))
    return one(0.55, parts)


def make_level_up():
    brass = [(1, 1.0), (2, 0.4), (3, 0.2), (4, 0.08)]
    parts = []
    for i, name in enumerate(["C5", "E5", "G5"]):
        parts.append((i * 0.11, fade_in(tone(freq(midi(name)), 0.09, brass, 0.008, 0.3, 0.05, 0.3))))
    parts.append((0.33, fade_in(tone(freq(midi("C6")), 0.5, brass, 0.01, 0.8, 0.2, 0.3))))
    parts.append((0.33, fade_in(tone(freq(midi("G5")), 0.5, brass, 0.01, 0.8, 0.2, 0.16))))
    parts.append((0.33, fade_in(tone(freq(midi("E5")), 0.5, brass, 0.01, 0.8, 0.2, 0.12))))
    return one(1.1, parts)


def make_level_down():
    soft = [(1, 1.0), (2, 0.25), (3, 0.1)]
    parts = []
    for i, name in enumerate(["G4", "D#4", "C4"]):
        parts.append((i * 0.2, fade_in(tone(freq(midi(name)), 0.16 if i < 2 else 0.4, soft, 0.01, 0.5, 0.15, 0.35))))
    return one(0.95, parts)


def make_coins():
    parts = []
    noise = Noise(18)
    for i in range(5):
        f = freq(midi("A6")) * (1.0 + 0.06 * noise.next())
        parts.append((i * 0.06 + 0.01 * noise.next() + 0.01, bell(f, 0.03, 0.22)))
    return one(0.45, parts)


def make_unlock():
    noise = Noise(19)
    latch = lowpass(noise_hit(noise, 0.03, 0.006, 0.6, 0.5), 0.3)
    rise = sweep(523.0, 1046.0, 0.35, 0.2, 0.35, ((1, 1.0), (2, 0.3)))
    return one(0.6, [(0.0, fade_in(latch)), (0.05, rise), (0.3, bell(freq(midi("C6")), 0.1, 0.3))])


def make_video_done():
    return one(0.9, [(0.0, bell(freq(midi("G5")), 0.15, 0.4)), (0.16, bell(freq(midi("C6")), 0.35, 0.4)),
                     (0.16, bell(freq(midi("E6")), 0.35, 0.18))])


SOUNDS = [
    ("sound_shot_arrow", make_shot_arrow, 0.55),
    ("sound_shot_magic", make_shot_magic, 0.5),
    ("sound_enemy_hit", make_enemy_hit, 0.5),
    ("sound_enemy_die", make_enemy_die, 0.55),
    ("sound_boss_enter", make_boss_enter, 0.75),
    ("sound_buy", make_buy, 0.6),
    ("sound_place", make_place, 0.6),
    ("sound_merge", make_merge, 0.65),
    ("sound_level_up", make_level_up, 0.7),
    ("sound_level_down", make_level_down, 0.65),
    ("sound_coins", make_coins, 0.5),
    ("sound_unlock", make_unlock, 0.65),
    ("sound_video_done", make_video_done, 0.65),
]


def main():
    make_tune().to_wav(os.path.join(HERE, "audio_game_1.wav"), peak=0.8)
    make_click().to_wav(os.path.join(HERE, "sound_button_click.wav"), peak=0.7)
    make_close().to_wav(os.path.join(HERE, "sound_button_close.wav"), peak=0.6)
    for name, make, peak in SOUNDS:
        make().to_wav(os.path.join(HERE, name + ".wav"), peak=peak)


if __name__ == "__main__":
    main()
