#!/usr/bin/env python3
"""Makes every sound clip of the game with sox: src/Gorvane/Resources/Sounds/<id>.wav (effects)
and music.ogg. Everything is synthesised here; re-running gives the same files (fixed seed).

    tools/make-sounds.py            # all clips
    tools/make-sounds.py cashin     # only the named ones
"""
import os
import random
import shutil
import subprocess
import sys
import tempfile

RATE = 32000
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "src", "Gorvane", "Resources", "Sounds")
TMP = tempfile.mkdtemp(prefix="gorvane-sounds-")
_n = 0


def tmp():
    global _n
    _n += 1
    return os.path.join(TMP, "p%d.wav" % _n)


def sox(*args):
    subprocess.run(["sox", "-q", *map(str, args)], check=True)


FLOAT = ["-r", RATE, "-e", "floating-point", "-b", 32]
# Every source starts 36 dB down so that mixes can simply add (sox clips at full scale); finish()
# brings each clip back up.
HEADROOM = 1 / 64.0


def note(n):
    """Frequency of a note given in semitones from A4."""
    return 440.0 * 2 ** (n / 12.0)


def tone(dur, partials, attack=0.005, release=None, fx=()):
    """Sum of partials [(wave, freq, level)] with a fade in and a fade out; freq may be 'a-b' or 'a:b'."""
    release = dur - attack if release is None else release
    raw = tmp()
    voices = []
    for wave, freq, _ in partials:
        voices += [wave, freq]
    sox("-n", "-c", len(partials), *FLOAT, raw, "synth", dur, *voices)
    out = tmp()
    mixspec = ",".join("%dv%.6f" % (i + 1, lvl * HEADROOM) for i, (_, _, lvl) in enumerate(partials))
    sox(raw, *FLOAT, out, "remix", mixspec, "fade", "l", attack, dur, release, *fx)
    return out


def noise(dur, kind="whitenoise", attack=0.002, release=None, fx=()):
    release = dur - attack if release is None else release
    out = tmp()
    sox("-n", "-c", 1, *FLOAT, out, "synth", dur, kind, "fade", "l", attack, dur, release, "vol", HEADROOM, *fx)
    return out


def silence(dur):
    out = tmp()
    sox("-n", "-c", 1, *FLOAT, out, "trim", 0, dur)
    return out


def at(path, when):
    out = tmp()
    sox(path, *FLOAT, out, "pad", when)
    return out


def effects(path, *fx):
    out = tmp()
    sox(path, *FLOAT, out, *fx)
    return out


def mix(*parts):
    """Mixes [(path, level)] or paths, each starting at 0 (use at() to delay)."""
    if len(parts) == 1:
        p = parts[0]
        return p if isinstance(p, str) else effects(p[0], "vol", p[1])
    args = []
    for p in parts:
        path, lvl = (p, 1.0) if isinstance(p, str) else p
        args += ["-v", lvl, path]
    out = tmp()
    sox("-m", *args, *FLOAT, out)
    return out


def cat(*paths):
    out = tmp()
    sox(*paths, *FLOAT, out)
    return out


LOUDEST_RMS_DB = -16.0


def rms_db(path):
    out = subprocess.run(["sox", path, "-n", "stats"], check=True, capture_output=True, text=True).stderr
    for line in out.splitlines():
        if line.startswith("RMS lev dB"):
            return float(line.split()[3])
    raise RuntimeError("no RMS level for " + path)


def finish(name, path, level=-3.0, reverb=None, loop=False):
    fx = ["highpass", 30]
    if loop:
        # A loop keeps its exact length: no tail, no trimming, no fade.
        fx += ["reverb", reverb, 50, 60, "channels", 1] if reverb else []
        fx += ["gain", "-n", 0]
    else:
        if reverb:
            fx += ["pad", 0, 0.6, "reverb", reverb, 50, 60, "channels", 1]
        # Trim the silent tail; the short fade below makes sure no clip stops with a click.
        fx += ["gain", "-n", 0, "reverse", "silence", 1, 0.005, "-60d", "reverse"]
    trimmed = tmp()
    sox(path, *FLOAT, trimmed, *fx)
    peaked = tmp()
    sox(trimmed, *FLOAT, peaked, *([] if loop else ["fade", "q", 0.001, "-0", 0.03]), "gain", "-n", level)
    # Held notes would sound far louder than clicks at the same peak: bring them down to the others.
    over = rms_db(peaked) - LOUDEST_RMS_DB
    out = os.path.join(OUT, name + ".wav")
    sox(peaked, "-r", RATE, "-c", 1, "-b", 16, out, "gain", -over if over > 0 else 0, "dither")
    return out


# ---------- building blocks ----------

def bell(freq, dur, level=1.0, bright=1.0):
    """A struck bell: inharmonic partials that die away, higher ones faster."""
    parts = []
    for ratio, amp, life in ((1, 1.0, 1.0), (2.0, 0.5 * bright, 0.6), (2.76, 0.35 * bright, 0.45),
                             (5.4, 0.18 * bright, 0.25), (8.9, 0.08 * bright, 0.15)):
        parts.append(effects(tone(dur * life, [("sine", freq * ratio, 1)], attack=0.002), "vol", amp * level))
    return mix(*[(p, 1.0) for p in parts])


def chime(freq, dur=0.6, level=1.0):
    return tone(dur, [("sine", freq, 1.0), ("sine", freq * 2, 0.25), ("sine", freq * 3, 0.08)],
                attack=0.004, fx=("vol", level))


def pluck(freq, dur=0.5, level=1.0):
    out = tmp()
    sox("-n", "-c", 1, *FLOAT, out, "synth", dur, "pluck", freq, "fade", "l", 0.002, dur, dur * 0.8, "vol", level * HEADROOM)
    return out


def brass(freq, dur, level=1.0):
    return tone(dur, [("sawtooth", freq, 0.6), ("square", freq, 0.2), ("sine", freq * 2, 0.2)],
                attack=0.03, release=dur * 0.5, fx=("lowpass", 2600, "vol", level))


def click(dur=0.012, centre=3000, width=1.2, level=1.0):
    return noise(dur, attack=0.0005, fx=("bandpass", centre, "%sq" % width, "vol", level))


def thud(freq=110, dur=0.18, level=1.0):
    body = tone(dur, [("sine", "%d:%d" % (freq * 1.8, freq), 1.0)], attack=0.001)
    knock = noise(0.03, fx=("lowpass", 1500))
    return mix((body, level), (knock, 0.5 * level))


def wood(freq=900, level=1.0):
    body = tone(0.09, [("sine", freq, 1.0), ("sine", freq * 2.3, 0.3)], attack=0.0008)
    return mix((body, level), (click(0.008, freq * 3), 0.6 * level))


def coin(freq=3200, dur=0.35, level=1.0):
    return mix((tone(dur, [("sine", freq, 1), ("sine", freq * 1.51, 0.6), ("sine", freq * 2.37, 0.3)],
                     attack=0.001), level), (click(0.004, 6000), 0.4 * level))


def sequence(notes, step, maker, gap_scale=1.0):
    """notes [(start_step, semitone, length_steps)] rendered by maker(freq, dur)."""
    parts = [at(maker(note(n), max(0.05, length * step)), start * step * gap_scale) for start, n, length in notes]
    return mix(*parts)


def sad(base, timbre, step=0.32):
    """Three falling 'wah' notes, the last one drooping: a pawn's disappointment."""
    notes = []
    for i, n in enumerate((0, -1, -2)):
        f = note(base + n)
        last = i == 2
        dur = step * (2.4 if last else 0.95)
        glide = "%.1f:%.1f" % (f, f * (0.85 if last else 0.98))
        if timbre == "brass":
            p = tone(dur, [("sawtooth", glide, 0.6), ("sine", glide, 0.4)], attack=0.04, release=dur * 0.5,
                     fx=("lowpass", 1400, "tremolo", 5, 30 if last else 10))
        elif timbre == "hollow":
            p = tone(dur, [("triangle", glide, 0.8), ("sine", glide, 0.2)], attack=0.03, release=dur * 0.5,
                     fx=("tremolo", 6, 25 if last else 5))
        else:
            p = tone(dur, [("square", glide, 0.4), ("sine", glide, 0.6)], attack=0.03, release=dur * 0.5,
                     fx=("lowpass", 1800, "tremolo", 5.5, 25 if last else 8))
        notes.append(at(p, i * step))
    return mix(*notes)


# ---------- the clips ----------

def s_move():
    return mix((wood(760), 1.0), (at(wood(1020, 0.5), 0.05), 1.0))


def s_sirene():
    segs = []
    for _ in range(3):
        segs.append(tone(0.45, [("sine", "620:1180", 0.7), ("triangle", "620:1180", 0.3)], attack=0.02, release=0.02))
        segs.append(tone(0.45, [("sine", "1180:620", 0.7), ("triangle", "1180:620", 0.3)], attack=0.02, release=0.02))
    return effects(cat(*segs), "fade", "t", 0.05, 2.7, 0.4, "tremolo", 18, 12)


def s_rolling_dices():
    rnd = random.Random(7)
    parts = []
    t = 0.0
    for i in range(22):
        level = 1.0 - i / 30.0
        parts.append(at(click(0.01, rnd.choice((2200, 2800, 3600, 4200)), 2.0, level), t))
        parts.append(at(wood(rnd.choice((500, 640, 820)), 0.5 * level), t + 0.004))
        t += rnd.uniform(0.02, 0.055) + i * 0.0018
    parts.append(at(thud(160, 0.12, 0.8), t + 0.03))
    parts.append(at(thud(190, 0.1, 0.6), t + 0.12))
    return mix(*parts)


def s_flip_card():
    swish = noise(0.22, "pinknoise", attack=0.08, release=0.12, fx=("bandpass", 2500, "1q", "vol", 0.8))
    snap = at(click(0.015, 1800, 1.5, 0.9), 0.2)
    return mix(swish, snap)


def s_cashin():
    drawer = mix(noise(0.12, fx=("bandpass", 900, "2q")), at(thud(200, 0.12, 0.6), 0.02))
    ding = mix(bell(note(19), 1.1), at(bell(note(24), 1.3, 0.9), 0.12))
    coins = mix(*[at(coin(3000 + 400 * i, 0.25, 0.35), 0.18 + 0.05 * i) for i in range(4)])
    return mix((drawer, 0.8), (at(ding, 0.1), 1.0), (coins, 0.6))


def s_my_turn():
    return sequence([(0, 3, 2), (1, 7, 2), (2, 10, 2), (3, 15, 5)], 0.09,
                    lambda f, d: chime(f, d + 0.35))


def s_game_over():
    melody = sequence([(0, 3, 1), (1, 7, 1), (2, 10, 1), (3, 15, 6)], 0.16, lambda f, d: brass(f, d + 0.2))
    chord = at(mix(*[tone(1.4, [("triangle", note(n), 1)], attack=0.05) for n in (3, 7, 10, 15)]), 0.48)
    return mix((melody, 1.0), (chord, 0.6))


def s_mortgage():
    stamp = thud(90, 0.22, 1.0)
    return mix(stamp, at(sequence([(0, 7, 2), (2, 3, 4)], 0.09, lambda f, d: chime(f, d + 0.2, 0.7)), 0.12))


def s_unmortgage():
    return mix(click(0.02, 1500, 1.0, 0.5),
               at(sequence([(0, 3, 2), (2, 7, 2), (4, 15, 4)], 0.08, lambda f, d: chime(f, d + 0.25, 0.8)), 0.04))


def s_open_game():
    arp = sequence([(0, -9, 2), (1, -5, 2), (2, -2, 2), (3, 3, 2), (4, 7, 2), (5, 10, 6)], 0.085,
                   lambda f, d: pluck(f, d + 0.6))
    pad = at(mix(*[tone(1.2, [("sine", note(n), 1)], attack=0.2) for n in (-9, -5, -2, 3)]), 0.25)
    return mix((arp, 1.0), (pad, 0.35))


def s_build():
    hits = [at(mix(thud(140, 0.16), (click(0.01, 2500), 0.6)), t) for t in (0.0, 0.22, 0.44)]
    return mix(*hits, at(chime(note(10), 0.5, 0.3), 0.62))


def s_sell():
    whoosh = noise(0.25, "pinknoise", attack=0.05, release=0.2, fx=("bandpass", "1200", "1q"))
    return mix((whoosh, 0.6), at(coin(2600, 0.3, 0.8), 0.12), at(coin(3300, 0.3, 0.7), 0.2),
               at(sequence([(0, 10, 1), (1, 3, 3)], 0.1, lambda f, d: chime(f, d + 0.2, 0.5)), 0.05))


def metal(base, dur, level=1.0):
    parts = [tone(dur * life, [("sine", base * r, 1)], attack=0.001, fx=("vol", a))
             for r, a, life in ((1, 1, 1), (1.48, 0.7, 0.8), (2.31, 0.5, 0.6), (3.24, 0.35, 0.45), (4.6, 0.2, 0.3))]
    return effects(mix(*parts), "vol", level)


def s_jail_down():
    clang = metal(180, 1.3)
    slam = thud(70, 0.3)
    return mix((slam, 1.0), (clang, 0.9), (at(metal(240, 0.8), 0.18), 0.5))


def s_jail_up():
    creak = tone(0.5, [("sawtooth", "300:520", 0.5)], attack=0.05, fx=("bandpass", 900, "3q", "tremolo", 22, 70))
    return mix((creak, 0.5), (at(metal(260, 0.8), 0.45), 0.7),
               (at(sequence([(0, 3, 1), (1, 10, 3)], 0.1, lambda f, d: chime(f, d + 0.2)), 0.55), 0.6))


def s_coin_drop():
    parts = []
    t, gap, lvl = 0.0, 0.16, 1.0
    for i in range(7):
        parts.append(at(coin(3100 + (i % 2) * 150, 0.3 - i * 0.03, lvl), t))
        t += gap
        gap *= 0.7
        lvl *= 0.75
    return mix(*parts)


def s_achievement():
    arp = sequence([(0, 3, 1), (1, 7, 1), (2, 10, 1), (3, 15, 1), (4, 19, 1), (5, 22, 4)], 0.07,
                   lambda f, d: chime(f, d + 0.4))
    sparkle = mix(*[at(chime(note(27 + (i * 5) % 9), 0.25, 0.25), 0.35 + 0.05 * i) for i in range(6)])
    return mix((arp, 1.0), (sparkle, 0.7))


def s_trac_wheel():
    parts = []
    t, gap = 0.0, 0.045
    while t < 2.6:
        parts.append(at(mix(click(0.008, 3500, 2.0), (wood(1200, 0.5), 0.6)), t))
        t += gap
        gap *= 1.07
    return mix(*parts)


def s_wheel_result():
    return mix(bell(note(15), 1.0), at(bell(note(22), 1.2), 0.15),
               at(sequence([(0, 15, 1), (1, 19, 1), (2, 22, 3)], 0.08, lambda f, d: chime(f, d + 0.3, 0.5)), 0.3))


def s_shot_part2_fail():
    fizz = noise(0.5, "pinknoise", attack=0.01, release=0.45, fx=("lowpass", 1200))
    return mix((fizz, 0.4), (sad(-5, "brass", 0.26), 1.0))


def s_shot_part2_success():
    return mix(at(sequence([(0, 3, 1), (1, 7, 1), (2, 10, 1), (3, 15, 4)], 0.08, lambda f, d: brass(f, d + 0.25)), 0),
               at(bell(note(27), 0.9, 0.6), 0.26))


def s_shot_in():
    whoosh = noise(0.35, "pinknoise", attack=0.25, release=0.08, fx=("bandpass", 1800, "0.8q"))
    pop = at(mix(thud(130, 0.15), click(0.02, 1200, 1.0)), 0.33)
    return mix((whoosh, 0.7), (pop, 1.0))


def s_subway():
    rumble = noise(2.0, "brownnoise", attack=0.3, release=0.6, fx=("lowpass", 400, "tremolo", 6, 40))
    clacks = mix(*[at(click(0.02, 1800, 1.5, 0.8), t) for t in (0.2, 0.32, 0.7, 0.82, 1.2, 1.32)])
    horn = at(mix(tone(0.7, [("sawtooth", 330, 0.5), ("sawtooth", 415, 0.5)], attack=0.05, release=0.2,
                       fx=("lowpass", 1600))), 0.5)
    return mix((rumble, 0.8), (clacks, 0.6), (horn, 0.6))


def s_tornado():
    wind = noise(2.4, "pinknoise", attack=0.6, release=0.9, fx=("bandpass", 700, "0.7q", "tremolo", 1.3, 60))
    howl = tone(2.4, [("sine", "300:700", 0.5), ("sine", "450:900", 0.5)], attack=0.6, release=1.0,
                fx=("tremolo", 4, 40))
    return mix((wind, 1.0), (howl, 0.25))


def s_immunity():
    rise = tone(0.9, [("sine", "440:1320", 0.6), ("sine", "660:1980", 0.4)], attack=0.1, release=0.5,
                fx=("chorus", 0.6, 0.9, 50, 0.4, 0.25, 2, "-t"))
    return mix((rise, 0.7), (at(bell(note(22), 1.0, 0.7), 0.6), 1.0))


def s_olympics():
    fan = sequence([(0, -2, 1), (1, 3, 1), (2, 7, 1), (3, 10, 2), (5, 7, 1), (6, 10, 5)], 0.13,
                   lambda f, d: brass(f, d + 0.1))
    drum = mix(*[at(thud(90, 0.2, 0.6), t) for t in (0.0, 0.39, 0.78)])
    return mix((fan, 1.0), (drum, 0.6))


def s_lighting():
    crack = noise(0.15, attack=0.001, release=0.12, fx=("highpass", 1500))
    thunder = noise(2.2, "brownnoise", attack=0.02, release=2.0, fx=("lowpass", 300, "tremolo", 9, 50))
    return mix((crack, 0.9), (at(thunder, 0.05), 1.0))


def s_trap_set():
    return mix(click(0.02, 1500, 1.5), at(wood(700), 0.08), at(click(0.03, 2400, 2.0, 0.8), 0.2),
               at(tone(0.2, [("sine", "600:900", 1)], attack=0.01), 0.1))


def s_trap_close():
    snap = noise(0.06, attack=0.0005, release=0.05, fx=("highpass", 1200))
    return mix((snap, 1.0), (at(thud(80, 0.3), 0.01), 1.0), (at(metal(300, 0.5), 0.01), 0.5))


def s_trap_open():
    boing = tone(0.7, [("sine", "220:520", 1)], attack=0.005, fx=("tremolo", 16, 80))
    return mix((click(0.02, 1800), 0.7), (at(boing, 0.02), 1.0))


def s_bed_set():
    lull = sequence([(0, 10, 2), (2, 7, 2), (4, 3, 2), (6, 5, 5)], 0.16, lambda f, d: chime(f, d + 0.4, 0.8))
    yawn = tone(0.9, [("triangle", "330:220", 0.7)], attack=0.2, release=0.5, fx=("lowpass", 900))
    return mix((lull, 1.0), (at(yawn, 0.2), 0.3))


def s_strategy_card_played():
    swish = noise(0.3, "pinknoise", attack=0.12, release=0.15, fx=("bandpass", 3000, "1q"))
    magic = sequence([(0, 15, 1), (1, 22, 1), (2, 19, 1), (3, 27, 3)], 0.06, lambda f, d: chime(f, d + 0.3, 0.7))
    return mix((swish, 0.6), (at(magic, 0.15), 1.0))


def clapper(rnd, dur):
    claps = []
    t = rnd.uniform(0, 0.15)
    while t < dur:
        claps.append(at(noise(0.025, attack=0.001, fx=("bandpass", rnd.uniform(900, 2200), "1.2q")), t))
        t += rnd.uniform(0.12, 0.22)
    return mix(*claps)


def s_tournament_over():
    rnd = random.Random(11)
    crowd = mix(*[(clapper(rnd, 2.6), 1.0) for _ in range(10)])
    crowd = effects(crowd, "fade", "t", 0.3, 3.0, 1.0)
    fan = sequence([(0, 3, 1), (1, 7, 1), (2, 10, 1), (3, 15, 4)], 0.12, lambda f, d: brass(f, d + 0.2))
    return mix((crowd, 0.35), (fan, 0.8))


def s_pawn_explosion():
    boom = noise(1.2, "brownnoise", attack=0.003, release=1.15, fx=("lowpass", 500))
    crack = noise(0.12, attack=0.001, release=0.1, fx=("highpass", 900))
    low = thud(55, 0.6)
    return mix((boom, 1.0), (crack, 0.6), (low, 0.8))


def s_ball_deflate():
    hiss = noise(1.0, attack=0.02, release=0.5, fx=("highpass", 2500))
    whistle = tone(1.0, [("sine", "900:250", 1)], attack=0.02, release=0.3, fx=("tremolo", 25, 30))
    return mix((hiss, 0.4), (whistle, 0.6))


def s_beer_explode():
    pop = mix(thud(240, 0.08), click(0.01, 2000))
    fizz = noise(0.9, attack=0.05, release=0.8, fx=("highpass", 3500, "tremolo", 30, 60))
    return mix((pop, 1.0), (at(fizz, 0.04), 0.5))


def s_horse_happy():
    whinny = tone(0.9, [("sawtooth", "1200:500", 0.5), ("sine", "1200:500", 0.5)], attack=0.03, release=0.4,
                  fx=("tremolo", 14, 70, "lowpass", 2500))
    return mix((whinny, 1.0), (at(s_horse_idle_raw(), 0.85), 0.6))


def s_horse_idle_raw():
    return noise(0.35, "pinknoise", attack=0.02, release=0.3, fx=("bandpass", 600, "1.5q", "tremolo", 35, 60))


def s_horse_idle():
    return mix(s_horse_idle_raw(), at(s_horse_idle_raw(), 0.45))


def s_horse_move():
    return mix(*[at(wood(f, 0.9), t) for t, f in ((0, 520), (0.12, 620), (0.32, 520), (0.44, 620))])


def s_horse_sad():
    return mix((sad(-2, "brass"), 1.0), (at(s_horse_idle_raw(), 0.9), 0.4))


def s_devil_happy():
    laughs = [at(tone(0.14, [("sawtooth", note(-26 - i), 0.7), ("sine", note(-14 - i), 0.3)], attack=0.01,
                      fx=("lowpass", 1100)), 0.18 * i) for i in range(5)]
    return mix(*laughs, (at(noise(0.6, "brownnoise", attack=0.1, fx=("lowpass", 300)), 0.0), 0.4))


def s_eifell(happy):
    if happy:
        notes = [(0, 3, 1), (1, 7, 1), (2, 10, 1), (3, 12, 1), (4, 10, 1), (5, 7, 1), (6, 15, 3)]
    else:
        notes = [(0, 10, 1), (1, 6, 1), (2, 3, 1), (3, 6, 1), (4, 1, 4)]
    accordion = lambda f, d: tone(d + 0.05, [("square", f, 0.35), ("square", f * 1.004, 0.35), ("sine", f / 2, 0.3)],
                                  attack=0.02, release=0.1, fx=("lowpass", 2200, "tremolo", 6, 20))
    return sequence(notes, 0.14 if happy else 0.22, accordion)


# ---------- joke sounds: short voices made of a buzzing source through vowel formants ----------

VOWELS = {"a": ((800, 1.0), (1200, 0.5), (2500, 0.15)), "o": ((450, 1.0), (800, 0.45), (2600, 0.08)),
          "i": ((300, 0.8), (2300, 0.55), (3000, 0.25)), "ae": ((700, 1.0), (1700, 0.45), (2500, 0.12))}


def voice(f0, dur, vowel, breath=0.06, vibrato=0.0, level=1.0):
    """A sung syllable "h" + vowel: an aspirated start, then a pulse train shaped by the vowel's formants."""
    src = tone(dur, [("sawtooth", f0, 0.8), ("square", f0, 0.2)], attack=0.012, release=dur * 0.45,
               fx=(("tremolo", 5.5, vibrato) if vibrato else ()))
    bands = [(effects(src, "bandpass", f, "%sq" % (4 if f < 1000 else 6)), lvl) for f, lvl in VOWELS[vowel]]
    body = mix(*bands)
    h = noise(breath + 0.02, "pinknoise", attack=0.004, release=breath,
              fx=("bandpass", VOWELS[vowel][1][0], "1.2q"))
    return mix((h, 0.5 * level), (at(body, breath * 0.6), 1.1 * level))


def glide(a, b):
    return "%.1f:%.1f" % (a, b)


def s_laugh():
    # "ha-ha-ha-ha-ha": each burst a little lower and softer, with a breath in at the end.
    parts = []
    for i in range(5):
        f = 230 - i * 9
        parts.append((at(voice(glide(f * 1.06, f * 0.94), 0.13, "a", level=1.0 - i * 0.1), i * 0.17), 1.0))
    parts.append((at(noise(0.28, "pinknoise", attack=0.1, release=0.15, fx=("bandpass", 1400, "1q")), 0.9), 0.25))
    return mix(*parts)


def s_hoho():
    # Two round, deep "ho"s and a longer third.
    parts = []
    for i, (f, d) in enumerate(((118, 0.2), (112, 0.2), (104, 0.36))):
        parts.append((at(voice(glide(f * 1.08, f * 0.9), d, "o", breath=0.08), i * 0.3), 1.0))
    return mix(*parts)


def s_hihihi():
    # A quick, high giggle that climbs and falls.
    parts = []
    for i, f in enumerate((520, 560, 600, 580, 540, 500)):
        parts.append((at(voice(glide(f * 1.05, f * 0.97), 0.075, "i", breath=0.035), i * 0.105), 1.0))
    return mix(*parts)


def s_cry():
    # Two sobs, then a long falling "waaah" that wobbles.
    sobs = [(at(voice(glide(420, 380), 0.12, "ae", breath=0.05), t), 0.8) for t in (0.0, 0.2)]
    wail = voice(glide(470, 300), 1.1, "ae", breath=0.07, vibrato=40)
    return mix(*sobs, (at(wail, 0.46), 1.0))


CLIPS = {
    "move": s_move,
    "sirene": s_sirene,
    "rolling_dices": s_rolling_dices,
    "flip_card": s_flip_card,
    "cashin": s_cashin,
    "my_turn": s_my_turn,
    "game_over": s_game_over,
    "mortgage": s_mortgage,
    "unmortgage": s_unmortgage,
    "open_game": s_open_game,
    "build": s_build,
    "sell": s_sell,
    "jail_down": s_jail_down,
    "jail_up": s_jail_up,
    "coin_drop": s_coin_drop,
    "achievement": s_achievement,
    "trac_wheel": s_trac_wheel,
    "wheel_result": s_wheel_result,
    "shot_part2_fail": s_shot_part2_fail,
    "shot_part2_success": s_shot_part2_success,
    "shot_in": s_shot_in,
    "subway": s_subway,
    "tornado": s_tornado,
    "immunity": s_immunity,
    "olympics": s_olympics,
    "lighting": s_lighting,
    "trap_set": s_trap_set,
    "trap_close": s_trap_close,
    "trap_open": s_trap_open,
    "bed_set": s_bed_set,
    "strategy_card_played": s_strategy_card_played,
    "tournament_over": s_tournament_over,
    "pawn_explosion": s_pawn_explosion,
    "ball_deflate": s_ball_deflate,
    "ball_sad": lambda: sad(-2, "hollow"),
    "chip_sad": lambda: sad(5, "square", 0.24),
    "beer_sad": lambda: mix((sad(-7, "brass"), 1.0), (noise(0.6, attack=0.05, fx=("highpass", 4000)), 0.15)),
    "beer_explode": s_beer_explode,
    "horse_happy": s_horse_happy,
    "horse_sad": s_horse_sad,
    "horse_idle": s_horse_idle,
    "horse_move": s_horse_move,
    "devil_sad": lambda: sad(-12, "brass", 0.36),
    "devil_happy": s_devil_happy,
    "smile_sad": lambda: sad(0, "square", 0.28),
    "eifell_happy": lambda: s_eifell(True),
    "eifell_sad": lambda: s_eifell(False),
    "laugh": s_laugh,
    "hoho": s_hoho,
    "hihihi": s_hihihi,
    "cry": s_cry,
}

REVERB = {"my_turn": 30, "game_over": 40, "open_game": 40, "achievement": 40, "wheel_result": 35,
          "olympics": 35, "tournament_over": 45, "jail_down": 30, "immunity": 40, "bed_set": 35,
          "shot_part2_success": 30, "cashin": 20, "eifell_happy": 25, "eifell_sad": 25,
          "laugh": 20, "hoho": 25, "hihihi": 15, "cry": 25}


# ---------- music: a gentle loop in C major, 96 beats a minute, 16 bars ----------

def s_music():
    beat = 60.0 / 96
    bars = [(-9, (-9, -5, -2)), (-12, (-12, -9, -5)), (-16, (-16, -12, -9)), (-14, (-14, -10, -7))] * 2 + \
           [(-7, (-7, -4, 0)), (-9, (-9, -5, -2)), (-16, (-16, -12, -9)), (-14, (-14, -10, -7))] * 2
    # A major-pentatonic melody over the chords, one phrase per two bars.
    phrases = [
        [(0, 3, 1), (1, 7, 1), (2, 10, 2), (4, 7, 1), (5, 5, 1), (6, 3, 2)],
        [(0, 0, 1), (1, 3, 1), (2, 5, 2), (4, 3, 1), (5, 0, 1), (6, -2, 2)],
        [(0, -5, 1), (1, -2, 1), (2, 0, 2), (4, 3, 2), (6, 5, 2)],
        [(0, 7, 1), (1, 5, 1), (2, 3, 1), (3, 0, 1), (4, -2, 2), (6, 0, 2)],
    ]
    parts = []
    for i, (root, chord) in enumerate(bars):
        t0 = i * 4 * beat
        pad = mix(*[tone(4 * beat + 0.7, [("triangle", note(n), 0.7), ("sine", note(n + 12), 0.3)], attack=0.5,
                         release=1.4) for n in chord])
        parts.append((at(pad, t0), 0.22))
        for b in range(4):
            bass = tone(beat * 0.9, [("sine", note(root - 12 + (7 if b % 2 else 0)), 0.8),
                                     ("triangle", note(root - 12 + (7 if b % 2 else 0)), 0.2)],
                        attack=0.01, release=beat * 0.6)
            parts.append((at(bass, t0 + b * beat), 0.5))
            parts.append((at(noise(0.03, attack=0.001, fx=("highpass", 7000)), t0 + b * beat + beat / 2), 0.05))
        if i % 2 == 0:
            phrase = phrases[(i // 2) % len(phrases)]
            for start, n, length in phrase:
                lead = effects(pluck(note(n + 12), length * beat + 0.4, 0.9), "lowpass", 4500)
                parts.append((at(lead, t0 + start * beat), 0.32))
    total = len(bars) * 4 * beat
    song = mix(*parts)
    # Exactly the loop's length, so the track repeats without a gap.
    return effects(song, "trim", 0, total)


def main(names):
    os.makedirs(OUT, exist_ok=True)
    todo = names or list(CLIPS) + ["music"]
    for name in todo:
        if name == "music":
            wav = finish("music", s_music(), level=-6.0, reverb=30, loop=True)
            ogg = os.path.join(OUT, "music.ogg")
            sox(wav, "-C", 4, ogg)
            os.remove(wav)
        else:
            finish(name, CLIPS[name](), reverb=REVERB.get(name))
        print(name)
    shutil.rmtree(TMP, ignore_errors=True)


if __name__ == "__main__":
    main(sys.argv[1:])
