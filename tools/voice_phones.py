"""Whether the voice says each clip's words: the phones Festival's voice says for the text make-sounds.sh gives it,
against the dictionary's pronunciation of the words the clip is written as.

Imported by measure-voice.py, which prints every difference and fails on one not listed in ACCEPTED:

    python3 tools/measure-voice.py --phones          # this check alone

The phones are Festival's own, from the same voice and the same text processing that make the clips (text,
tokens, part of speech, lexicon or letter-to-sound rules, post-lexical rules), stopped before the waveform. A lone
capital letter is a letter name ("A." is "EY", never the article's "AH"); a word with two meanings in the
dictionary is compared with the one the clip means (MEANT); any other word may match any of its pronunciations.
Stress is left out: the dictionary pocketsphinx-en-us ships has none.
"""
import pathlib
import re
import subprocess
import tempfile

# Festival's phones (its US "radio" set) in the dictionary's: the reduced vowels are the dictionary's AH and ER.
FESTIVAL_PHONES = {"ax": "AH", "axr": "ER", "hv": "HH", "nx": "N", "dx": "T"}

# Words whose dictionary pronunciations are two different words: the one the game means.
MEANT = {
    "close": "K L OW Z",   # "close your eyes": the verb
    "lives": "L IH V Z",   # "the rabbit lives in a hole": the verb, not the plural of "life"
    "wind": "W IH N D",    # the weather
}

# Differences the game keeps, each with its reason: word (a letter name as its capital) -> (phones the voice says
# for it, why). Any clip may say the word so; a clip that needs one is listed with it, and an entry no clip needs
# any more is reported.
ACCEPTED = {
    "A": ("EY IY", 'given as "Ey.": the name glides on towards "ee" as one syllable; said as "Ay." (just "EY") the '
                   'recogniser hears "egg"'),
    "three": ("TH R IY IY", 'given as "threee": a longer "ee", so that it is not heard as "tree"'),
    "hear": ("HH IH R", 'the dictionary writes the vowel before "r" as "IY", Festival\'s lexicon as "IH": one sound '
                        'in American English (the dictionary has "ears" both ways)'),
}

SCHEME = """(voice_cmu_us_slt_arctic_hts)
(define (phones name text)
  (let ((u (eval (list (quote Utterance) (quote Text) text))))
    (Initialize u) (Text u) (Token_POS u) (Token u) (POS u) (Phrasify u) (Word u) (Pauses u) (Intonation u)
    (PostLex u)
    (format t "%s\\t" name)
    (mapcar (lambda (s) (if (not (string-equal (item.name s) "pau")) (format t " %s" (item.name s))))
            (utt.relation.items u (quote Segment)))
    (format t "\\n")))
"""


def festival_phones(texts):
    """{name: phones the voice says (the dictionary's symbols, one string)} for each (name, text given to the
    voice)."""
    quote = lambda s: '"' + s.replace("\\", "\\\\").replace('"', '\\"') + '"'
    with tempfile.TemporaryDirectory() as tmp:
        script = pathlib.Path(tmp) / "phones.scm"
        script.write_text(SCHEME + "".join(f"(phones {quote(n)} {quote(t)})\n" for n, t in texts))
        run = subprocess.run(["festival", "-b", str(script)], capture_output=True, text=True, check=True)
    said = {}
    for line in run.stdout.splitlines():
        name, tab, phones = line.partition("\t")
        if tab:
            said[name] = " ".join(FESTIVAL_PHONES.get(p, p.upper()) for p in phones.split())
    missing = [n for n, _ in texts if n not in said]
    if missing:
        raise RuntimeError("festival gave no phones for " + ", ".join(missing) + ":\n" + run.stderr[-2000:])
    return said


def word_sounds(word, lookup):
    """The pronunciations a written word may have: a lone capital letter its name, a word MEANT one of its two
    the meant one, a hyphened word its own or its parts' ("T-shirt", "yo-yo")."""
    if re.fullmatch(r"[A-Z]", word):
        return lookup(word.lower() + ".")
    low = word.lower()
    if low in MEANT:
        return [MEANT[low]]
    sounds = list(lookup(low))
    if "-" in word:
        parts = [word_sounds(p, lookup) for p in word.split("-") if p]
        if all(parts):
            sounds.append(" ".join(p[0] for p in parts))
    return sounds


def written_words(text):
    """The words of a clip's written text: "A... apple" is the letter A and "apple"."""
    return re.findall(r"[A-Za-z][A-Za-z'-]*", text)


def key(word):
    """A word's entry in ACCEPTED: a lone capital is a letter name, any other word in small letters."""
    return word if re.fullmatch(r"[A-Z]", word) else word.lower()


def matches(phones, words, lookup, accepted=None):
    """Whether phones are the words said one after another, each in one of its pronunciations (or its accepted
    phones); None when a word has no pronunciation to compare with."""
    choices = [word_sounds(w, lookup) for w in words]
    if not all(choices):
        return None
    if accepted:
        choices = [c + [accepted[key(w)][0]] if key(w) in accepted else c for c, w in zip(choices, words)]
    pattern = " ".join("(?:" + "|".join(re.escape(s) for s in c) + ")" for c in choices)
    return re.fullmatch(pattern, phones) is not None


def check(parts, written, lookup):
    """Differences between what the voice says and the dictionary.

    parts: (name, text given to the voice) for every part of every clip, as make-sounds.sh --texts prints them;
    written: clip -> the text it is written as; lookup: word -> its dictionary pronunciations.
    A clip's parts (NAME.1, NAME.2, ..., NAME) are compared with its written words as a whole.
    Returns (faults, accepted, unused): faults as lines to print; accepted as (clip, word, phones, reason) for each
    clip that needs an accepted difference; unused the ACCEPTED words no clip needs."""
    said = festival_phones(parts)
    clips = {}
    for name, _ in parts:
        clips.setdefault(re.sub(r"\.\d+$", "", name), []).append(name)
    faults, accepted = [], []
    for clip, names in clips.items():
        names = sorted(names, key=lambda n: (n == clip, n))   # NAME.1, NAME.2, ..., then NAME itself
        phones = " ".join(said[n] for n in names)
        given = dict(parts)
        words = written_words(written.get(clip, " ".join(given[n] for n in names)))
        ok = matches(phones, words, lookup)
        if ok is None:
            faults.append(f"{clip}: no dictionary pronunciation of {' '.join(words)!r} to compare with")
        elif not ok and matches(phones, words, lookup, ACCEPTED):
            accepted += [(clip, w, *ACCEPTED[w]) for w in sorted({key(w) for w in words} & ACCEPTED.keys())
                         if not matches(phones, words, lookup, {k: v for k, v in ACCEPTED.items() if k != w})]
        elif not ok:
            meant = " | ".join(" / ".join(word_sounds(w, lookup)) for w in words)
            faults.append(f"{clip}: given {' '.join(given[n] for n in names)!r}, the voice says {phones!r}; "
                          f"the dictionary: {meant!r}")
    unused = sorted(ACCEPTED.keys() - {w for _, w, _, _ in accepted})
    return faults, accepted, unused
