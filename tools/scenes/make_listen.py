"""Writes the "Listen and find" scenes, one per unit: the game says a word of the unit and the child taps its picture
among a few (the script kind listen_find, src/Game/games/listen_find.cs). make_levels.py calls it."""
import pathlib
import wave

from content import INSTRUCTIONS, LOOK_ALIKE, UNITS, instruction_clip, sort_of, unit_words
import make_games

# The scenes it writes, in scene-list order: Listen1 for the first unit, and so on.
SCENES = [f"Listen{u + 1}" for u in range(len(UNITS))]

SOUNDS = pathlib.Path(__file__).resolve().parents[2] / "assets" / "sounds"
TITLE_SIZE, TITLE_Y = 0.58, 3.85
WORDS = 10
# Four pictures for each word, in a row across the middle: each 2.6 across, its hit area a little bigger, with room
# between two hit areas so that a press never lands on two.
PICTURE, REACH, STEP, ROW_Y = 2.6, 3.1, 3.6, -0.35
PLACES = [round((i - 1.5) * STEP, 3) for i in range(4)]
# The round's stars: one a word, dim until it is found.
STAR, STAR_STEP, STARS_Y = 0.62, 0.8, -3.35
SPARKLE = ["#FFD54F", "#FFB300", "#FF80AB", "#81D4FA", "#AED581"]


def slug(word):
    return word.replace(" ", "_")


def seconds(clip):
    with wave.open(str(SOUNDS / f"{clip}.wav")) as w:
        return w.getnframes() / w.getframerate()


def families(items):
    """The unit's words by sort, in order: a word stands only with words of its own sort."""
    found = {}
    for word, picture, clip, scene in items:
        found.setdefault(sort_of(scene), []).append((word, picture, clip))
    return [{"name": name, "children": [choice(*item) for item in family]} for name, family in found.items()]


def look_alike(items):
    """The unit's look-alike sets, one node a set and under it one node a word, named as the word's choice; a set
    with fewer than two of the unit's words keeps nothing apart and is left out."""
    words = {word for word, _, _, _ in items}
    sets = [[w for w in ws if w in words] for _, ws in LOOK_ALIKE]
    return {"name": "lookAlike", "children": [{"name": "_".join(slug(w) for w in ws), "children": [{"name": slug(w)} for w in ws]}
                                              for ws in sets if len(ws) > 1]}


def choice(word, picture, clip):
    """One word's picture, hidden until a word of the round stands it in a place. Its glow lies under the picture,
    which is a child, so the light shows around it."""
    return {"name": slug(word), "active": False, "hitArea": {"rect": [REACH, REACH]},
            "sounds": [{"clip": f"sounds/{clip}.wav", "voice": True}],
            "glow": {"image": "pictures/halo.png", "size": [round(PICTURE * 1.35, 3)] * 2},
            "burst": {"shape": "star", "count": 30, "speed": 5, "lifetime": 0.9, "size": 0.34, "colours": SPARKLE},
            "children": [{"name": "picture", "picture": {"image": f"pictures/{picture}.png", "size": [PICTURE, PICTURE]}}]}


def stars(n):
    first = -STAR_STEP * (n - 1) / 2
    return [{"name": f"star{i + 1}", "position": [round(first + i * STAR_STEP, 3), 0],
             "picture": {"image": "pictures/star.png", "size": [STAR, STAR], "tint": "#33405A40"},
             "glow": {"image": "pictures/star.png", "size": [STAR, STAR]}} for i in range(n)]


def hear_button():
    """The speaker over the pictures: the word said again, as often as the child likes."""
    return {"name": "hear", "position": [0, 2.1],
            "button": {"size": [1.5, 1.5], "text": "", "colour": "#FFFFFF",
                       "onClick": [{"node": "game", "kind": "listen_find", "operation": "say_again"}]},
            "children": [{"name": "icon", "picture": {"image": "pictures/speaker.png", "size": [1.1, 1.1]}}]}


def celebration(title):
    """The ribbon of every activity; its Next plays another round of the same unit."""
    panel = make_games.celebration("winPanel", "winPanel", "Well done!", False, make_games.speaker_x(title, TITLE_SIZE), party=True,
                                   at=[make_games.RIBBON_AT[0], make_games.UNDER_TITLE_Y])
    again = next(c for c in panel["children"] if c["name"] == "next")
    again["button"]["onClick"] = [{"node": "game", "kind": "listen_find", "operation": "new_round"}]
    return panel


def scene(unit, name):
    title = INSTRUCTIONS[name]
    items = unit_words(unit)
    words = min(WORDS, len(items))
    # The first word waits for the instruction, which is said as the screen opens, to end.
    first_word = round(seconds(instruction_clip(name)) + 0.4, 2)
    return {
        "background": "#CFEFFF",
        "nodes": [
            {"name": "background", "picture": {"image": "pictures/background.png", "size": [16, 9]}},
            {"name": "title", "position": [0, TITLE_Y], "label": {"text": title, "size": TITLE_SIZE, "colour": make_games.INK}},
            {"name": "spots", "position": [0, ROW_Y], "children": [{"name": f"place{i + 1}", "position": [x, 0]} for i, x in enumerate(PLACES)]},
            {"name": "choices", "children": families(items)},
            look_alike(items),
            {"name": "progress", "position": [0, STARS_Y], "children": stars(words)},
            # In front of the pictures and as big as the screen: every press reaches the game, which finds the
            # picture under it, so a drag that starts between pictures counts where it is let go.
            {"name": "game", "hitArea": {"rect": [16, 9]}, "sounds": [{"clip": "sounds/try_again.wav", "voice": True, "volume": 0.7}],
             "scripts": [{"kind": "listen_find", "fields": {
                 "choices": "choices", "spots": "spots", "panel": "winPanel", "tryAgain": "game", "words": words,
                 "firstWordAfter": first_word, "progress": "progress", "hear": "hear",
                 "lookAlike": "lookAlike", "hint": "hint"}}]},
            # On the first visit the game shows a hand tapping the right picture as the first word is said.
            make_games.tap_hand(0, 0, shown_by_game=True),
            hear_button(),
            celebration(title),
        ] + make_games.controls(name, title, TITLE_SIZE, TITLE_Y),
    }


def write_all(out):
    for unit, name in enumerate(SCENES):
        make_games.write_scene(out / f"{name}.json", scene(unit, name), "make_listen.py")
