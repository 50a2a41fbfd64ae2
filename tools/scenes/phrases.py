"""The games that go from words to phrases: "Which one?" (describing words and opposites), "Where is it?" (place
words, by tapping and by hand), "How many?" (counting to twenty) and the memory game "Pairs", with the words,
pictures and clips they add. content.py joins these lists to its own (join below); make_phrases.py writes their
scenes.

Every phrase is said by a clip named after its sentence ("Tap the big dog." is tap_the_big_dog.wav).
"""


def sentence_clip(sentence):
    """A sentence's clip: its words in lower case, joined by "_"."""
    return "_".join("".join(c if c.isalnum() else " " for c in sentence.lower()).split())


# ---- Which one? ----
# Pairs of opposites, each pair one drawing (tools/svg/<picture>.svg) changed only in what its words name:
# (describing word, thing, picture). The game says "Tap the big dog." and shows the pair.
OPPOSITES = [
    [("big", "dog", "big_dog"), ("small", "dog", "small_dog")],
    [("long", "pencil", "long_pencil"), ("short", "pencil", "short_pencil")],
    [("hot", "cup", "hot_cup"), ("cold", "cup", "cold_cup")],
    [("full", "glass", "full_glass"), ("empty", "glass", "empty_glass")],
    [("open", "box", "open_box"), ("closed", "box", "closed_box")],
    [("old", "teddy", "old_teddy"), ("new", "teddy", "new_teddy")],
    [("happy", "face", "happy_face"), ("sad", "face", "sad_face")],
    [("fast", "car", "fast_car"), ("slow", "car", "slow_car")],
    [("wet", "cat", "wet_cat"), ("dry", "cat", "dry_cat")],
    # up and down say where the balloon is, after it
    [("up", "balloon", "balloon_up"), ("down", "balloon", "balloon_down")],
]


def which_sentence(word, thing):
    """ "Tap the big dog."; a balloon is up or down: "Tap the balloon that is up." """
    if word in ("up", "down"):
        return f"Tap the balloon that is {word}."
    return f"Tap the {word} {thing}."


# ---- Where is it? ----
# Each thing with its place, one drawing of the place for all its place words: (thing, place word, holder,
# picture). The game says "The ball is on the table." and shows the thing at three of its holder's places.
PLACES = [
    [("ball", "on", "table", "ball_on_table"), ("ball", "under", "table", "ball_under_table"),
     ("ball", "next to", "table", "ball_next_to_table")],
    [("teddy", "on", "bed", "teddy_on_bed"), ("teddy", "under", "bed", "teddy_under_bed"),
     ("teddy", "next to", "bed", "teddy_next_to_bed")],
    [("cat", "in", "box", "cat_in_box"), ("cat", "next to", "box", "cat_next_to_box"),
     ("cat", "in front of", "box", "cat_in_front_of_box")],
    [("bird", "in", "tree", "bird_in_tree"), ("bird", "under", "tree", "bird_under_tree"),
     ("bird", "behind", "tree", "bird_behind_tree")],
]


def where_sentence(thing, place, holder):
    return f"The {thing} is {place} the {holder}."


# The same things and holders by hand ("Put the ball under the table."): each holder's drawing alone, the piece
# (its picture) and its places, each where the thing stands in that place's picture above (the middle of the thing
# in the drawing's 128 x 128 square); "front" is (place, drawing): that drawing comes over the piece once it is
# put at that place, so a cat put in the box is in it, and one put in front of it stays in front; a bird put
# behind the tree has the tree over it.
PUT = [
    dict(thing="ball", holder="table", drawing="table_alone", piece="ball", size=32,
         places=[("on", 68, 52), ("under", 68, 104), ("next to", 16, 104)]),
    dict(thing="teddy", holder="bed", drawing="bed_alone", piece="teddy_bear", size=28,
         places=[("on", 84, 58), ("under", 78, 108), ("next to", 14, 106)]),
    dict(thing="cat", holder="box", drawing="box_alone", front=("in", "box_front"), piece="cat", size=42,
         places=[("in", 70, 61), ("next to", 15, 99), ("in front of", 70, 101)]),
    dict(thing="bird", holder="tree", drawing="tree_alone", front=("behind", "tree_alone"), piece="bird", size=30,
         places=[("in", 69, 41), ("under", 44, 108), ("behind", 78, 100)]),
]


def put_sentence(thing, place, holder):
    return f"Put the {thing} {place} the {holder}."


# ---- How many? ----
# The things counted, (picture, plural), and the numbers past ten, each a new word with its clip.
COUNTED = [("apple", "apples"), ("duck", "ducks"), ("star", "stars")]
NUMBERS = ["one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve",
           "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen", "twenty"]


def how_many_sentence(plural):
    return f"How many {plural}?"


def counted_sentence(n, plural):
    """What the game says once the group is counted: "Twelve ducks!", "One duck!"."""
    word = NUMBERS[n - 1]
    thing = plural if n > 1 else plural[:-1]
    return f"{word.capitalize()} {thing}!"


# ---- Pairs ----
# The memory game: more pairs as a unit goes on, each of words its unit taught (word, picture, clip); in the last a
# picture and its printed word make a pair.
PAIRS = [
    dict(scene="Pairs1", unit=0, printed=False,
         items=[("apple", "apple", "apple"), ("cat", "cat", "cat"), ("dog", "dog", "dog"), ("duck", "duck", "duck")]),
    dict(scene="Pairs2", unit=1, printed=False,
         items=[("happy", "happy", "happy"), ("sad", "sad", "sad"), ("mom", "mum", "mom"), ("dad", "dad", "dad"),
                ("baby", "baby", "baby"), ("nose", "nose", "nose")]),
    dict(scene="Pairs3", unit=2, printed=True,
         items=[("car", "car", "car"), ("bus", "bus", "bus"), ("ball", "ball", "ball"), ("hat", "hat", "hat"),
                ("sun", "sun", "sun"), ("tree", "tree", "tree"), ("fish", "fish", "fish"), ("book", "open_book", "book")]),
]

# ---- the screens ----
# Scene names, each with the unit it belongs to (the menu opens the first of a unit's from beside the unit's
# picture; each one's Next leads to the next of its unit): counting in the first words, where numbers are; the
# describing words, which say how things and people are, in "all about me"; place words, about a home and a
# garden, in "around us". Each unit's pairs come after its phrase game, with the unit's own words.
SCENES = [("HowMany", 0), ("Pairs1", 0), ("Opposites", 1), ("Pairs2", 1), ("WhereIs", 2), ("PutIt", 2), ("Pairs3", 2)]
INSTRUCTIONS = {
    "HowMany": "Count them, then tap the number.",
    "Opposites": "Listen, then tap the right picture.",
    "WhereIs": "Listen, then tap the right picture.",
    "PutIt": "Listen, then drag it to its place.",
    "Pairs1": "Tap two cards to find a pair.",
    "Pairs2": "Tap two cards to find a pair.",
    "Pairs3": "Find each picture and its word.",
}

PICTURE_SOURCES = {
    **{p: f"svg:{p}" for pair in OPPOSITES for _, _, p in pair},
    **{p: f"svg:{p}" for family in PLACES for *_, p in family},
    **{g["drawing"]: f"svg:{g['drawing']}" for g in PUT}, "box_front": "svg:box_front",
    "abacus": "noto:abacus", "bird": "noto:bird",
}


def pictures():
    """The pictures the phrase games show of their words (the counted things are words' pictures already)."""
    return sorted({p for pair in OPPOSITES for _, _, p in pair} | {p for family in PLACES for *_, p in family}
                  | {g["piece"] for g in PUT} | {g["drawing"] for g in PUT} | {"box_front"})


def spoken():
    """clip -> what it says, for every clip the phrase games add."""
    said = {}
    for pair in OPPOSITES:
        for word, thing, _ in pair:
            s = which_sentence(word, thing)
            said[sentence_clip(s)] = s
    for family in PLACES:
        for thing, place, holder, _ in family:
            s = where_sentence(thing, place, holder)
            said[sentence_clip(s)] = s
    for g in PUT:
        for place, _, _ in g["places"]:
            for s in (put_sentence(g["thing"], place, g["holder"]), where_sentence(g["thing"], place, g["holder"])):
                said[sentence_clip(s)] = s
    for _, plural in COUNTED:
        said[sentence_clip(how_many_sentence(plural))] = how_many_sentence(plural)
        for n in range(1, 21):
            s = counted_sentence(n, plural)
            said[sentence_clip(s)] = s
    for word in NUMBERS:
        said[word] = word
        said[count_clip(word)] = word
    return said


def count_clip(word):
    """The clip that says a number as a group is counted aloud: the word alone, with no sparkle after it (as an
    instruction has none, hence "say_"), so the numbers follow each other as quickly as a child counts."""
    return f"say_count_{word}"


def taught():
    """What content.teaching() lists for the phrase games: each word or phrase, its picture, clip and scene; "phrase"
    is a choice of a phrase game, shown and said as a listening game's is; "pairs"
    is a memory game's two cards that say the word, one showing its picture, the other it again or the word."""
    rows = []
    for pair in OPPOSITES:
        for word, thing, picture in pair:
            rows.append(dict(scene="Opposites", shows="phrase", word=f"{word} {thing}", picture=picture,
                             clip=sentence_clip(which_sentence(word, thing))))
    for g in PAIRS:
        for word, picture, clip in g["items"]:
            rows.append(dict(scene=g["scene"], shows="pairs", word=word, picture=picture, clip=clip))
    for family in PLACES:
        for thing, place, holder, picture in family:
            rows.append(dict(scene="WhereIs", shows="phrase", word=f"{thing} {place} the {holder}", picture=picture,
                             clip=sentence_clip(where_sentence(thing, place, holder))))
    return rows


def join(content):
    """Adds the phrase games' pictures, clips, screens and words to content.py's lists (its module globals)."""
    content["PICTURE_SOURCES"].update(PICTURE_SOURCES)
    content["INSTRUCTIONS"].update(INSTRUCTIONS)
    said = spoken()
    said.update({content["instruction_clip"](scene): INSTRUCTIONS[scene] for scene in INSTRUCTIONS})
    content["SPOKEN"].update({c: s for c, s in said.items() if c not in NUMBERS})
    base_pictures, base_clips, base_teaching = content["pictures"], content["clips"], content["teaching"]
    content["pictures"] = lambda: sorted(set(base_pictures()) | set(pictures()))
    content["clips"] = lambda: sorted(set(base_clips()) | set(said))
    content["teaching"] = lambda: base_teaching() + taught()
