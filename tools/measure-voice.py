#!/usr/bin/env python3
"""How well the game's spoken words can be understood, and how they sound to a young child.

For every single-word clip (listed by scenes/content.py), pocketsphinx, allowed to hear only the game's own
words (a JSGF grammar of them), names the word it hears. The script prints every miss and the share heard
right, and fails when that share is under --min percent (95 by default).

It also prints, from voice_figures.py beside it, and fails when one is out of its bounds (FIGURES below):
  pace      syllables a second of every sentence (an instruction, a home's sentence, a phrase), counted over the
            time it is spoken in (its pauses left out), and how long one-syllable words take to say
  pauses    the shortest pause at each sentence stop inside a clip ("Hello! Tap a game to play.", "A... apple")
  loudness  the spread of the speech's loudness across every spoken clip, each effect's (and the sparkle's)
            distance from the voice, and the highest peak
  endings   the dB each clip's last 60 ms of speech lost against the voice's own output (make-sounds.sh --raw,
            which needs festival): a fade or trim that cuts a final consonant shows here

And, from voice_phones.py, whether the voice says each clip's words: the phones festival says for the text
make-sounds.sh gives it (make-sounds.sh --texts) against the words' pronunciation in the model's dictionary; it
fails on every difference not listed, with its reason, in voice_phones.ACCEPTED.

    python3 tools/measure-voice.py                   # the committed clips in assets/sounds
    python3 tools/measure-voice.py --dir /tmp/try    # clips made elsewhere, same names
    python3 tools/measure-voice.py --only bee two    # just these clips, heard among all the words
    python3 tools/measure-voice.py --free CLIP...    # what the recogniser hears with no grammar (for sentences)
    python3 tools/measure-voice.py --no-figures      # the recogniser alone
    python3 tools/measure-voice.py --phones          # the phones check alone

Needs: pocketsphinx, pocketsphinx-en-us, sox, festival and festvox-us-slt-hts (Debian packages), python3.
A word the model's dictionary lacks is taken from extra-words.dict beside this script (cmudict format; make it when needed) or,
for a compound such as "paintbrush", through its two dictionary halves.
"""
import argparse
import concurrent.futures
import os
import pathlib
import re
import shutil
import statistics
import subprocess
import sys
import tempfile

HERE = pathlib.Path(__file__).resolve().parent
ROOT = HERE.parent
sys.path.insert(0, str(HERE / "scenes"))
import content  # noqa: E402
import voice_figures as vf  # noqa: E402
import voice_phones  # noqa: E402

MODEL = pathlib.Path("/usr/share/pocketsphinx/model/en-us")
EXTRA = HERE / "extra-words.dict"
EFFECTS = ("yay", "clap", "swoosh", "well_done", "you_did_it", "you_finished_them_all", "try_again")

# The bounds the figures are held in.
FIGURES = dict(
    pace=(2.6, 3.4),            # syllables a second of a sentence: a young child's pace is about 3
    word_seconds=0.40,          # at least: the median one-syllable word (the voice's own pace says it in 0.36 s)
    pause=0.25,                 # seconds at least, at every sentence stop inside a clip
    spread=2.0,                 # dB at most between the quietest and the loudest speech
    effect=4.0,                 # dB at most between an effect (or the sparkle) and the voice
    peak=-1.0,                  # dBFS: every peak under it
    ending=3.0,                 # dB at most lost over a clip's last 60 ms of speech
)


def read_dict(path):
    """word -> list of pronunciations, from a cmudict-format file ("word(2) P R O N" for alternatives)."""
    words = {}
    if path.exists():
        for line in path.read_text(encoding="utf-8", errors="replace").splitlines():
            parts = line.split()
            if len(parts) < 2 or line.startswith(";"):
                continue
            words.setdefault(re.sub(r"\(\d+\)$", "", parts[0]), []).append(" ".join(parts[1:]))
    return words


def pronounce(word, cmu, extra):
    """The word's pronunciations: the model's dictionary, then extra-words.dict, then a two-part compound."""
    if word in cmu:
        return cmu[word]
    if word in extra:
        return extra[word]
    for cut in range(2, len(word) - 1):
        head, tail = word[:cut], word[cut:]
        if head in cmu and tail in cmu:
            return [cmu[head][0] + " " + cmu[tail][0]]
    return []


def single_word_clips():
    """(clip, word) for every clip that says one word: "apple", a letter name "B"; not "A... apple"."""
    out = []
    for clip in content.clips():
        said = content.spoken(clip)
        if " " not in said.strip():
            out.append((clip, said.strip().lower()))
    return out


def to_16k(src, dst):
    """The recogniser's input: 16 kHz mono 16-bit, with a little silence either side."""
    subprocess.run(["sox", "-R", str(src), "-r", "16000", "-c", "1", "-b", "16", str(dst), "pad", "0.3", "0.3"],
                   check=True, capture_output=True)


def recognise(wav, tmp, grammar=None, dictionary=None):
    """What pocketsphinx hears in wav: with a grammar, one of its words; without, free text."""
    sixteen = pathlib.Path(tmp) / (pathlib.Path(wav).stem + ".16k.wav")
    to_16k(wav, sixteen)
    cmd = ["pocketsphinx_continuous", "-hmm", str(MODEL / "en-us"), "-infile", str(sixteen)]
    if grammar:
        cmd += ["-jsgf", str(grammar), "-dict", str(dictionary)]
    else:
        cmd += ["-lm", str(MODEL / "en-us.lm.bin"), "-dict", str(MODEL / "cmudict-en-us.dict")]
    run = subprocess.run(cmd, capture_output=True, text=True)
    heard = [line.strip() for line in run.stdout.splitlines() if line.strip()]
    return " ".join(heard)


def measure(folder, minimum, workers, only=None):
    cmu, extra = read_dict(MODEL / "cmudict-en-us.dict"), read_dict(EXTRA)
    clips = single_word_clips()
    words = sorted({w for _, w in clips})
    if only:
        clips = [(c, w) for c, w in clips if c in only]
    # a letter clip is heard right only as the letter's name: "a" said as the article's "uh" is a miss
    sounds = {w: pronounce(w + "." if len(w) == 1 else w, cmu, extra) for w in words}
    unsayable = [w for w in words if not sounds[w]]
    for w in unsayable:
        print(f"not in the dictionary: {w!r} (add it to {EXTRA.relative_to(ROOT)})")
    known = [w for w in words if sounds[w]]
    missing = [c for c, _ in clips if not (folder / f"{c}.wav").exists()]
    with tempfile.TemporaryDirectory() as tmp:
        grammar, dictionary = pathlib.Path(tmp) / "words.gram", pathlib.Path(tmp) / "words.dict"
        grammar.write_text("#JSGF V1.0;\ngrammar words;\npublic <word> = " + " | ".join(known) + " ;\n")
        dictionary.write_text("".join(f"{w if i == 0 else f'{w}({i + 1})'} {p}\n"
                                      for w in known for i, p in enumerate(sounds[w])))
        todo = [(c, w) for c, w in clips if c not in missing]
        with concurrent.futures.ThreadPoolExecutor(workers) as pool:
            heard = list(pool.map(lambda cw: recognise(folder / f"{cw[0]}.wav", tmp, grammar, dictionary), todo))
    right, misses = 0, []
    for (clip, word), got in zip(todo, heard):
        # a homophone is heard right: the letter "b" and "bee" sound the same
        if got == word or set(sounds.get(got, [])) & set(sounds[word]):
            right += 1
        else:
            misses.append((clip, word, got or "(nothing)"))
    for clip in missing:
        misses.append((clip, content.spoken(clip).lower(), "(no clip file)"))
    for clip, word, got in misses:
        print(f"  miss  {clip}.wav: says {word!r}, heard {got!r}")
    total = len(clips)
    letters = [c for c, w in clips if len(w) == 1]
    missed = {c for c, _, _ in misses}
    for what, group in (("words", [c for c, w in clips if len(w) > 1]), ("letter names", letters)):
        print(f"  {what}: {sum(c not in missed for c in group)} of {len(group)} heard right")
    share = 100.0 * right / total if total else 0.0
    print(f"voice measure: {right} of {total} single-word clips heard right ({share:.1f} %), minimum {minimum:g} %")
    return share >= minimum


def has_sparkle(clip):
    """Every spoken clip ends in the sparkle but the instructions (and the invitation, said as one)."""
    return not clip.startswith("say_")


def is_letter_clip(said):
    """A letter, a pause, its word: "A... apple"."""
    return re.match(r"^[A-Z]\.\.\. ", said) is not None


def sentence_text(said):
    """A clip said as a sentence: an instruction or a home's sentence (ends in . ! ?), or a phrase of more than
    one word ("touch your nose"); a letter clip says a letter and a word instead."""
    return not is_letter_clip(said) and (" " in said.strip() or said.rstrip()[-1:] in ".!?")


def figures(folder, raw_folder):
    """Prints the voice's figures; True when every one is within FIGURES."""
    syllables = vf.syllable_counter(vf.DICTIONARY)
    names = content.clips()
    clips = {c: vf.Clip(folder / f"{c}.wav", has_sparkle(c)) for c in names if (folder / f"{c}.wav").exists()}
    faults = [f"{c}: no clip file" for c in names if c not in clips]
    faults += [f"{c}: {clip.problem}" for c, clip in clips.items() if clip.problem]
    clips = {c: clip for c, clip in clips.items() if not clip.problem}

    lo, hi = FIGURES["pace"]
    paces = sorted((syllables(content.spoken(c)) / clip.speaking_seconds(), c)
                   for c, clip in clips.items() if sentence_text(content.spoken(c)))
    print(f"pace: {len(paces)} sentences, {paces[0][0]:.2f} to {paces[-1][0]:.2f} syllables a second "
          f"(median {statistics.median(p for p, _ in paces):.2f}), bounds {lo:g} to {hi:g}")
    for pace, c in paces:
        mark = "" if lo <= pace <= hi else "   <- out of bounds"
        print(f"  {pace:4.2f}  {c}{mark}")
        if mark:
            faults.append(f"{c}: {pace:.2f} syllables a second")
    words = sorted((clip.speech_seconds, c) for c, clip in clips.items()
                   if not sentence_text(content.spoken(c)) and len(content.spoken(c)) > 1
                   and syllables(content.spoken(c)) == 1)
    median = statistics.median(s for s, _ in words)
    print(f"one-syllable words: {len(words)}, spoken in a median {median:.2f} s (shortest {words[0][1]} "
          f"{words[0][0]:.2f} s, longest {words[-1][1]} {words[-1][0]:.2f} s), at least {FIGURES['word_seconds']:g} s")
    if median < FIGURES["word_seconds"]:
        faults.append(f"one-syllable words: a median {median:.2f} s")

    stops = [(c, vf.sentence_stops(content.spoken(c))) for c in clips]
    print(f"pauses at sentence stops (at least {FIGURES['pause']:g} s):")
    letters = []
    for c, k in stops:
        if not k:
            continue
        longest = sorted(clips[c].pause_lengths(), reverse=True)[:k]
        shortest = min(longest) if len(longest) == k else 0.0
        mark = "" if shortest >= FIGURES["pause"] else "   <- too short"
        if is_letter_clip(content.spoken(c)) and not mark:
            letters.append(shortest)
        else:
            print(f"  {shortest:4.2f} s  {c} ({k} stop{'s' if k > 1 else ''}){mark}")
        if mark:
            faults.append(f"{c}: a pause of {shortest:.2f} s at a sentence stop")
    if letters:
        print(f"  {min(letters):4.2f} s  the shortest in the letter clips (\"A... apple\"), {len(letters)} of them")

    levels = sorted((clip.loudness, c) for c, clip in clips.items())
    voice = statistics.median(level for level, _ in levels)
    spread = levels[-1][0] - levels[0][0]
    print(f"loudness of the speech: {levels[0][0]:.1f} LUFS ({levels[0][1]}) to {levels[-1][0]:.1f} LUFS "
          f"({levels[-1][1]}), median {voice:.1f}: a spread of {spread:.1f} dB, at most {FIGURES['spread']:g}")
    if spread > FIGURES["spread"]:
        faults.append(f"the speech's loudness spreads over {spread:.1f} dB")
    effects = [(e, vf.sound_loudness(folder / f"{e}.wav")) for e in EFFECTS if (folder / f"{e}.wav").exists()]
    faults += [f"{e}: no clip file" for e in EFFECTS if not (folder / f"{e}.wav").exists()]
    sparkles = [clip.sparkle_loudness() for clip in clips.values() if clip.sparkle]
    if sparkles:
        effects.append(("the sparkle", statistics.median(sparkles)))
    print(f"effects against the voice (within {FIGURES['effect']:g} dB):")
    for e, level in effects:
        distance = level - voice
        mark = "" if abs(distance) <= FIGURES["effect"] else "   <- out of bounds"
        print(f"  {distance:+5.1f} dB  {e}{mark}")
        if mark:
            faults.append(f"{e}: {distance:+.1f} dB from the voice")
    peaks = sorted((vf.peak_db(vf.read_wav(p)[1]), p.stem) for p in folder.glob("*.wav"))
    print(f"highest peak: {peaks[-1][0]:.1f} dBFS ({peaks[-1][1]}), under {FIGURES['peak']:g}")
    if peaks[-1][0] >= FIGURES["peak"]:
        faults.append(f"{peaks[-1][1]}: peaks at {peaks[-1][0]:.1f} dBFS")

    if raw_folder:
        losses = sorted(((vf.ending_loss(clip, raw_folder / f"{c}.wav"), c) for c, clip in clips.items()), reverse=True)
        cut = [(loss, c) for loss, c in losses if loss > FIGURES["ending"]]
        print(f"endings: {len(cut)} of {len(losses)} clips lost more than {FIGURES['ending']:g} dB over their last "
              f"60 ms of speech (most: {losses[0][1]}, {losses[0][0]:.1f} dB)")
        for loss, c in cut:
            print(f"  {loss:4.1f} dB  {c}")
            faults.append(f"{c}: its ending lost {loss:.1f} dB")

    for f in faults:
        print(f"  out of bounds: {f}")
    print(f"voice figures: {'all within bounds' if not faults else f'{len(faults)} out of bounds'}")
    return not faults


def phones():
    """Prints every clip whose phones differ from its words' dictionary pronunciation; True when each difference is
    an accepted one."""
    run = subprocess.run(["bash", str(HERE / "make-sounds.sh"), "--texts"], capture_output=True, text=True)
    if run.returncode != 0:
        raise RuntimeError("make-sounds.sh --texts failed:\n" + run.stderr[-2000:])
    parts = [tuple(line.split("\t", 1)) for line in run.stdout.splitlines() if "\t" in line]
    cmu, extra = read_dict(MODEL / "cmudict-en-us.dict"), read_dict(EXTRA)
    written = {c: content.spoken(c) for c in content.clips()}
    faults, accepted, unused = voice_phones.check(parts, written, lambda w: pronounce(w, cmu, extra))
    clips = len({re.sub(r"\.\d+$", "", n) for n, _ in parts})
    print(f"phones: {clips - len(faults)} of {clips} clips say their words as the dictionary does, "
          f"{len({c for c, *_ in accepted})} of them with an accepted difference:")
    for clip, word, said, why in accepted:
        print(f"  accepted  {clip}: {word!r} said {said!r}: {why}")
    for word in unused:
        print(f"  no clip needs the accepted difference of {word!r} any more: take it out of voice_phones.ACCEPTED")
    for f in faults:
        print(f"  wrong  {f}")
    return not faults


def raw_voice(folder):
    """The voice's own output of every clip's last part, made by make-sounds.sh --raw into folder."""
    run = subprocess.run(["bash", str(HERE / "make-sounds.sh"), "--raw", str(folder)], capture_output=True, text=True)
    if run.returncode != 0:
        raise RuntimeError("make-sounds.sh --raw failed:\n" + run.stderr[-2000:])


def free(folder, names, workers):
    with tempfile.TemporaryDirectory() as tmp, concurrent.futures.ThreadPoolExecutor(workers) as pool:
        for name, got in zip(names, pool.map(lambda n: recognise(folder / f"{n}.wav", tmp), names)):
            print(f"  {name}.wav: heard {got!r}")


def missing_tools():
    """What the measure needs and this machine lacks."""
    lack = [t for t in ("sox", "pocketsphinx_continuous", "festival") if shutil.which(t) is None]
    if not (MODEL / "en-us").is_dir():
        lack.append(f"the acoustic model in {MODEL} (Debian package pocketsphinx-en-us)")
    return lack


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--dir", type=pathlib.Path, default=ROOT / "assets" / "sounds", help="folder of the clips")
    ap.add_argument("--min", type=float, default=95.0, help="lowest share heard right that passes, in percent")
    ap.add_argument("--workers", type=int, default=min(6, os.cpu_count() or 1))
    ap.add_argument("--only", nargs="+", metavar="CLIP", help="measure only these clips (still among all words)")
    ap.add_argument("--free", nargs="+", metavar="CLIP", help="free recognition of these clips instead")
    ap.add_argument("--no-figures", action="store_true", help="the recogniser only: no pace, pauses, loudness, endings")
    ap.add_argument("--phones", action="store_true", help="the phones check only")
    args = ap.parse_args()
    if lack := missing_tools():
        print("voice measure: cannot run, missing " + ", ".join(lack))
        return 2
    if args.free:
        free(args.dir, args.free, args.workers)
        return 0
    if args.phones:
        return 0 if phones() else 1
    heard = measure(args.dir, args.min, args.workers, args.only)
    if args.no_figures or args.only:
        return 0 if heard else 1
    said = phones()
    with tempfile.TemporaryDirectory() as raw:
        raw_voice(pathlib.Path(raw))
        within = figures(args.dir, pathlib.Path(raw))
    return 0 if heard and said and within else 1


if __name__ == "__main__":
    sys.exit(main())
