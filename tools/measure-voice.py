#!/usr/bin/env python3
"""How well the game's spoken words can be understood: an offline recogniser names the word it hears in each clip.

For every single-word clip (listed by scenes/content.py), pocketsphinx, allowed to hear only the game's own
words (a JSGF grammar of them), names the word it hears. The script prints every miss and the share heard
right, and fails when that share is under --min percent (95 by default).

    python3 tools/measure-voice.py                   # the committed clips in assets/sounds
    python3 tools/measure-voice.py --dir /tmp/try    # clips made elsewhere, same names
    python3 tools/measure-voice.py --only bee two    # just these clips, heard among all the words
    python3 tools/measure-voice.py --free CLIP...    # what the recogniser hears with no grammar (for sentences)

Needs: pocketsphinx, pocketsphinx-en-us and sox (Debian packages), python3.
A word the model's dictionary lacks is taken from extra-words.dict beside this script (cmudict format; make it when needed) or,
for a compound such as "paintbrush", through its two dictionary halves.
"""
import argparse
import concurrent.futures
import os
import pathlib
import re
import shutil
import subprocess
import sys
import tempfile

HERE = pathlib.Path(__file__).resolve().parent
ROOT = HERE.parent
sys.path.insert(0, str(HERE / "scenes"))
import content  # noqa: E402

MODEL = pathlib.Path("/usr/share/pocketsphinx/model/en-us")
EXTRA = HERE / "extra-words.dict"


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
    sounds = {w: pronounce(w, cmu, extra) for w in words}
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


def free(folder, names, workers):
    with tempfile.TemporaryDirectory() as tmp, concurrent.futures.ThreadPoolExecutor(workers) as pool:
        for name, got in zip(names, pool.map(lambda n: recognise(folder / f"{n}.wav", tmp), names)):
            print(f"  {name}.wav: heard {got!r}")


def missing_tools():
    """What the measure needs and this machine lacks."""
    lack = [t for t in ("sox", "pocketsphinx_continuous") if shutil.which(t) is None]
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
    args = ap.parse_args()
    if lack := missing_tools():
        print("voice measure: cannot run, missing " + ", ".join(lack))
        return 2
    if args.free:
        free(args.dir, args.free, args.workers)
        return 0
    return 0 if measure(args.dir, args.min, args.workers, args.only) else 1


if __name__ == "__main__":
    sys.exit(main())
