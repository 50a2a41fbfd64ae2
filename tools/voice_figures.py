#!/usr/bin/env python3
"""Figures of the spoken clips that a child hears before any word is understood: pace, pauses, loudness, endings.

Imported by measure-voice.py, which prints the figures and holds them within bounds; make-sounds.sh calls it to
cut, pace and level the voice, so that what it makes is what the measure measures:

    python3 tools/voice_figures.py spans FILE...                     # per file: the samples its speech spans
    python3 tools/voice_figures.py pace < LINES                      # per "FILE<TAB>TEXT": syllables a second
    python3 tools/voice_figures.py level TARGET CEILING DIR FILE...  # each file at TARGET LUFS, peaks under
                                                                     # CEILING dBFS, written into DIR

Loudness is integrated K-weighted loudness in the manner of ITU-R BS.1770 (400 ms blocks a quarter apart, an
absolute gate at -70 LUFS and a relative one 10 LU down), taken over the speech alone: a clip's lead-in and the
sparkle after its word are left out. A sound shorter than one block is one block. Pure python: no numpy needed.
"""
import array
import math
import pathlib
import re
import statistics
import sys
import wave

# Quieter than this (dBFS, 10 ms RMS) is the digital silence that make-sounds.sh puts between a clip's parts; the
# voice's own quietest moments stay well above it.
GAP_FLOOR_DB = -85.0
# Silence this long or longer separates two parts of a clip: the letter and its word, two sentences, the sparkle.
GAP_SECONDS = 0.1
# Within speech, a moment this far below the voice's loudness is heard as a pause.
PAUSE_BELOW_DB = 40.0
# A pause this long or longer is left out of the time the pace is counted over.
PAUSE_SECONDS = 0.15
# Speech is what lies within this many dB of a part's speech level: a final consonant's burst does, the voice's
# breath and noise after it do not.
SPEECH_RANGE_DB = 38.0
# An ending's loss is counted down to this many dB under the speech level.
LOSS_RANGE_DB = 42.0
FRAME = 0.01
# Where syllables are counted from: the pronouncing dictionary pocketsphinx-en-us ships.
DICTIONARY = pathlib.Path("/usr/share/pocketsphinx/model/en-us/cmudict-en-us.dict")
# How much of a part's end the ending check compares.
ENDING = 0.06


def read_wav(path):
    """(rate, samples as floats in [-1, 1]) of a mono 16-bit WAV file."""
    with wave.open(str(path)) as w:
        if w.getsampwidth() != 2 or w.getnchannels() != 1:
            raise ValueError(f"{path}: not mono 16-bit")
        rate, data = w.getframerate(), array.array("h", w.readframes(w.getnframes()))
    if sys.byteorder == "big":
        data.byteswap()
    return rate, [v / 32768.0 for v in data]


def db(power):
    return 10 * math.log10(power) if power > 1e-20 else -200.0


def frame_levels(x, rate, frame=FRAME):
    """dBFS RMS of each whole frame of x."""
    n = max(1, int(rate * frame))
    return [db(sum(v * v for v in x[i:i + n]) / n) for i in range(0, len(x) - n + 1, n)]


def parts(x, rate):
    """(start, end) samples of each stretch of sound, split by GAP_SECONDS or more of digital silence."""
    n = int(rate * FRAME)
    levels = frame_levels(x, rate)
    loud = [i for i, level in enumerate(levels) if level > GAP_FLOOR_DB]
    if not loud:
        return []
    out, start, last = [], loud[0], loud[0]
    for i in loud[1:]:
        if (i - last - 1) * FRAME >= GAP_SECONDS - 1e-9:
            out.append((start, last))
            start = i
        last = i
    out.append((start, last))
    return [(a * n, (b + 1) * n) for a, b in out]


def _biquad(x, b0, b1, b2, a1, a2):
    y, x1, x2, y1, y2 = [0.0] * len(x), 0.0, 0.0, 0.0, 0.0
    for i, v in enumerate(x):
        out = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, v, y1, out
        y[i] = out
    return y


def k_weighted(x, rate):
    """x through BS.1770's two K-weighting stages (a high shelf near 1.7 kHz, a high pass near 38 Hz), designed for
    this sample rate."""
    k, q, vh = math.tan(math.pi * 1681.974450955533 / rate), 0.7071752369554196, 10 ** (3.999843853973347 / 20)
    vb = vh ** 0.4996667741545416
    a0 = 1 + k / q + k * k
    x = _biquad(x, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0)
    k, q = math.tan(math.pi * 38.13547087602444 / rate), 0.5003270373238773
    a0 = 1 + k / q + k * k
    return _biquad(x, 1.0, -2.0, 1.0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0)


def loudness(x, rate):
    """Integrated loudness (LUFS) of x, gated as BS.1770 gates it."""
    y = k_weighted(x, rate)
    size, hop = int(0.4 * rate), int(0.1 * rate)
    if len(y) <= size:
        blocks = [sum(v * v for v in y) / max(1, len(y))]
    else:
        squares = [v * v for v in y]
        blocks = [sum(squares[i:i + size]) / size for i in range(0, len(y) - size + 1, hop)]
    blocks = [p for p in blocks if -0.691 + db(p) > -70]
    if not blocks:
        return -70.0
    gate = -0.691 + db(sum(blocks) / len(blocks)) - 10
    kept = [p for p in blocks if -0.691 + db(p) > gate] or blocks
    return -0.691 + db(sum(kept) / len(kept))


def peak_db(x):
    return 20 * math.log10(max(max(abs(v) for v in x), 1e-10))


def pauses(x, rate, below):
    """Lengths (s) of each run of 10 ms frames quieter than `below` dBFS, except runs at either end of x."""
    levels = frame_levels(x, rate)
    out, start = [], None
    for i, level in enumerate(levels + [below]):
        if level < below:
            start = i if start is None else start
        elif start is not None:
            if start > 0 and i < len(levels):
                out.append((i - start) * FRAME)
            start = None
    return out


# ---- syllables ----

def syllable_counter(dictionary):
    """A function text -> syllables: vowels of each word's first pronunciation in a cmudict-format dictionary,
    vowel groups for a word the dictionary lacks."""
    vowels = {}
    path = pathlib.Path(dictionary)
    if path.exists():
        for line in path.read_text(encoding="utf-8", errors="replace").splitlines():
            word, _, phones = line.partition(" ")
            if word and not word.endswith(")"):
                vowels[word] = sum(p[-1].isdigit() for p in phones.split()) or sum(
                    p.rstrip("012") in "AA AE AH AO AW AY EH ER EY IH IY OW OY UH UW".split() for p in phones.split())

    def count_word(w):
        if w in vowels:
            return vowels[w]
        if "-" in w:
            return sum(count_word(p) for p in w.split("-") if p)
        return max(1, len(re.findall(r"[aeiouy]+", w.rstrip("e") or w)))

    return lambda text: sum(count_word(w) for w in re.findall(r"[a-z'-]+", text.lower()))


def sentence_stops(text):
    """How many times a sentence ends (. ! ? or ...) with more still to say."""
    return len(re.findall(r"[.!?]+\s+\S", text))


# ---- one clip ----

class Clip:
    """A shipped clip split into its voice and, after it, its sparkle (when it has one); its speech is the voice
    from its first to its last frame within SPEECH_RANGE_DB of the speech level."""

    def __init__(self, path, sparkle):
        self.name = pathlib.Path(path).stem
        self.rate, self.x = read_wav(path)
        self.seconds = len(self.x) / self.rate
        self.peak = peak_db(self.x)
        found = parts(self.x, self.rate)
        self.sparkle = found[-1] if sparkle and len(found) > 1 else None
        self.voice_parts = found[:-1] if self.sparkle else found
        self.problem = None if self.voice_parts else "no voice found"
        if self.voice_parts:
            start, end = self.voice_parts[0][0], self.voice_parts[-1][1]
            self.voice = self.x[start:end]
            self.loudness = loudness(self.voice, self.rate)
            first, last = speech_span(self.voice, self.rate)
            n = int(FRAME * self.rate)
            self.speech = self.voice[first * n:last * n]
            self.speech_seconds = len(self.speech) / self.rate

    def pause_lengths(self):
        """Seconds of each pause within the speech."""
        return pauses(self.speech, self.rate, self.loudness - PAUSE_BELOW_DB)

    def speaking_seconds(self):
        """The speech's length without its pauses: the time the syllables are said in."""
        return self.speech_seconds - sum(p for p in self.pause_lengths() if p >= PAUSE_SECONDS)

    def sparkle_loudness(self):
        a, b = self.sparkle
        return loudness(self.x[a:b], self.rate)


def sound_loudness(path):
    """Loudness of a whole sound (an effect), from its first to its last moment of sound."""
    rate, x = read_wav(path)
    found = parts(x, rate)
    return loudness(x[found[0][0]:found[-1][1]], rate) if found else -70.0


# ---- endings ----

def _envelope(x, n):
    return [math.sqrt(sum(v * v for v in x[i:i + n]) / n) for i in range(0, len(x) - n + 1, n)]


def _lag(raw, done, rate, most=0.04):
    """Samples by which done runs later than raw: the best match of their 1 ms envelopes within `most` seconds."""
    n = max(1, rate // 1000)
    er, ed = _envelope(raw, n), _envelope(done, n)
    best, lag = -1.0, 0
    for k in range(-int(most * 1000), int(most * 1000) + 1):
        pairs = [(er[i], ed[i + k]) for i in range(max(0, -k), min(len(er), len(ed) - k))]
        dot = sum(a * b for a, b in pairs)
        norm = math.sqrt(sum(a * a for a, _ in pairs) * sum(b * b for _, b in pairs)) or 1.0
        if dot / norm > best:
            best, lag = dot / norm, k
    return lag * n


def pace(lines):
    """For each "FILE<TAB>TEXT" line: FILE (a voice, its parts apart by silence) says TEXT at how many syllables a
    second, counted over the time it speaks in."""
    syllables = syllable_counter(DICTIONARY)
    for line in lines:
        f, _, text = line.rstrip("\n").partition("\t")
        print(f"{f}\t{syllables(text) / Clip(f, False).speaking_seconds():.3f}")


def speech_level(levels):
    """dB of a part's speech: the mean power of its frames within 30 dB of its loudest."""
    top = max(levels)
    loud = [10 ** (v / 10) for v in levels if v > top - 30]
    return db(sum(loud) / len(loud))


def speech_span(x, rate):
    """(first, last + 1) 10 ms frames of x within SPEECH_RANGE_DB of its speech level: where the speech is."""
    levels = frame_levels(x, rate)
    floor = speech_level(levels) - SPEECH_RANGE_DB
    inside = [i for i, level in enumerate(levels) if level > floor]
    return inside[0], inside[-1] + 1


def ending_loss(clip, raw_path, span=0.15):
    """dB the clip's last voice part lost over its last ENDING seconds of speech against the voice's own output of
    that part (raw_path: as festival made it, before any trim, pitch, fade or gain). The pitch shift stretches time
    a little here and there, so the raw speech's last `span` seconds are lined up with the clip by their envelopes,
    and the clip's gain taken out (the median difference over the loud frames of that stretch); the loss is the
    mean, over the last ENDING seconds of raw speech in 10 ms frames, of how much quieter the clip's frame is, each
    frame counted down to LOSS_RANGE_DB under the speech level. A faded or trimmed ending counts fully."""
    rate, raw = read_wav(raw_path)
    if rate != clip.rate:
        raise ValueError(f"{raw_path}: {rate} Hz, the clip {clip.rate} Hz")
    n = int(FRAME * rate)
    first, last = speech_span(raw, rate)
    floor = speech_level(frame_levels(raw, rate)) - LOSS_RANGE_DB
    ref = raw[max(first * n, last * n - int(span * rate)):last * n]
    a, b = clip.voice_parts[-1]
    guess = max(a, b - len(ref) - int(0.04 * rate))
    lag = _lag(ref, clip.x[guess:b], rate, most=0.06)
    done = [clip.x[i] if a <= i < b else 0.0 for i in range(guess + lag, guess + lag + len(ref))]
    lr = [max(v, floor) for v in frame_levels(ref, rate)]
    ld = frame_levels(done, rate)
    gain = statistics.median(d - r for r, d in zip(lr, ld) if r > max(lr) - 30)
    ld = [max(v - gain, floor) for v in ld]
    # each raw frame against the loudest clip frame within a frame of it: time stretched by 10 ms is not lost
    near = [max(ld[max(0, i - 1):i + 2]) for i in range(len(ld))]
    tail = max(1, round(ENDING / FRAME))
    return sum(max(0.0, r - d) for r, d in zip(lr[-tail:], near[-tail:])) / tail


def spans(files, lead=0.02, tail=0.03):
    """For each file, the samples to keep: its speech with `lead` seconds before and `tail` after."""
    for f in files:
        rate, x = read_wav(f)
        first, last = speech_span(x, rate)
        n = int(FRAME * rate)
        print(f"{f}\t{max(0, first * n - int(lead * rate))}\t{min(len(x), last * n + int(tail * rate))}")


def write_wav(path, rate, x):
    """x (floats) as a mono 16-bit WAV file, each sample rounded to the nearest step."""
    data = array.array("h", (max(-32768, min(32767, round(v * 32768))) for v in x))
    if sys.byteorder == "big":
        data.byteswap()
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(data.tobytes())


def limited(x, rate, ceiling_db, reach=0.003):
    """x with every peak over ceiling_db taken down to it, smoothly: the gain a peak needs is held `reach` seconds
    either side of it and eased in and out over as long, so a lone glottal pulse loses its top and nothing else."""
    ceiling = 10 ** (ceiling_db / 20)
    k = max(1, int(reach * rate))
    need = [1.0] * len(x)
    for i, v in enumerate(x):
        if abs(v) > ceiling:
            g = ceiling / abs(v)
            for m in range(max(0, i - k), min(len(x), i + k + 1)):
                need[m] = min(need[m], g)
    if min(need) == 1.0:
        return x
    sums = [0.0]
    for g in need:
        sums.append(sums[-1] + g)
    eased = [(sums[min(len(x), i + k + 1)] - sums[max(0, i - k)]) / (min(len(x), i + k + 1) - max(0, i - k))
             for i in range(len(x))]
    return [v * g for v, g in zip(x, eased)]


def level(target, ceiling, folder, files):
    """Each file brought to target LUFS, its peaks held under ceiling dBFS, written into folder by the same name.
    Limiting takes a little loudness away, so the gain is raised again until the loudness is met."""
    for f in files:
        rate, x = read_wav(f)
        gain = target - loudness(x, rate)
        for _ in range(4):
            y = limited([v * 10 ** (gain / 20) for v in x], rate, ceiling)
            short = target - loudness(y, rate)
            if abs(short) < 0.05:
                break
            gain += short
        write_wav(pathlib.Path(folder) / pathlib.Path(f).name, rate, y)


if __name__ == "__main__":
    if len(sys.argv) >= 2 and sys.argv[1] == "spans":
        spans(sys.argv[2:])
    elif len(sys.argv) >= 5 and sys.argv[1] == "level":
        level(float(sys.argv[2]), float(sys.argv[3]), sys.argv[4], sys.argv[5:])
    elif len(sys.argv) == 2 and sys.argv[1] == "pace":
        pace(sys.stdin)
    else:
        print(__doc__.split("\n\n")[1], file=sys.stderr)
        sys.exit(2)
