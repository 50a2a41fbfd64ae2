#!/usr/bin/env python3
"""Writes every drag-and-snap level scene and the scene list into assets/scenes/, from the table in content.py.

Scenes are plain data; this script only saves typing their near-identical cards, pieces and panels. Each piece
kind's and watcher's field names are read from the game's level catalogue (src/Game/levels/LevelCatalogue.cs,
through `--dump-catalogue`), so they are written in one place only. Run from anywhere and commit its output.
"""
import json
import pathlib
import random
import subprocess

from content import GROUPS, HOMES, UNITS, sentence_clip
from fontmetrics import FONT_METRICS, MARGIN, fit, tall_card_room
import make_games
import make_listen

OUT = pathlib.Path(__file__).resolve().parents[2] / "assets" / "scenes"
# The hand-made scenes of the shell, ahead of the levels so that the last level is the last scene.
SHELL = ["splash", "start", "main", "name", "parents", "slider", "slidebutton"]
INK = "#2B3044"
STARS = ["#FFD54F", "#FFB300", "#FF80AB", "#81D4FA", "#AED581"]


def read_catalogue():
    """The game's level catalogue (src/Game/levels/LevelCatalogue.cs), as its --dump-catalogue command prints it:
    per piece kind its target, effect and sound fields, per watcher its panel field and tested set."""
    root = pathlib.Path(__file__).resolve().parents[2]
    out = subprocess.run(["dotnet", "run", "--project", str(root / "src" / "Desktop"), "-c", "Release", "--", "--dump-catalogue"],
                         cwd=root, check=True, capture_output=True, text=True).stdout
    dump = json.loads(out[out.index("{"):])
    return {p["kind"]: p for p in dump["pieces"]}, dump["watchers"]


PIECES, _watchers = read_catalogue()
# A level's watcher is the one that tests its group's pieces: "L2" for a watcher testing L2_ob1 to L2_ob6.
WATCHERS = {w["tested"][0].rsplit("_ob", 1)[0]: (w["kind"], w["panel"]) for w in _watchers}


def slug(word):
    return word.replace(" ", "_")


def label(text, size, colour=INK):
    return {"text": text, "size": round(size, 3), "colour": colour}


def layout(n):
    """Card and piece geometry for a level of n pieces: one row of each up to 7, two rows beyond."""
    if n <= 7:
        step = min(3.6, 15.2 / n)
        return dict(rows=[list(range(n))], step=step, card=(min(3.1, step - 0.3), 3.1), card_y=[1.25],
                    slot=0.5, word_size=0.62, piece_y=[-2.95], piece=1.6)
    top = (n + 1) // 2
    step = min(2.6, 15.4 / top)
    return dict(rows=[list(range(top)), list(range(top, n))], step=step, card=(min(2.1, step - 0.2), 2.2),
                card_y=[2.05, -0.3], slot=0.35, word_size=0.5,
                piece_y=[-2.1, -3.6], piece=1.15)


def positions(rows, step, ys):
    spots = []
    for row, y in zip(rows, ys):
        first = -step * (len(row) - 1) / 2
        spots += [(round(first + i * step, 3), y) for i in range(len(row))]
    return spots


def derangement(n, seed):
    """A fixed shuffle in which no piece waits right under its own card."""
    rng = random.Random(seed)
    order = list(range(n))
    while n > 1 and any(i == o for i, o in enumerate(order)):
        rng.shuffle(order)
    return order


# A place is drawn exactly as big as the window a drop snaps in (0.5 either way of its centre), and lights up while
# the piece held over it would snap there.
WINDOW = 1.0


def slot_at(y, shadow=None):
    node = {"name": "slot", "position": [0, y], "picture": {"image": "pictures/slot.png", "size": [WINDOW, WINDOW]},
            "glow": {"image": "pictures/glow.png", "size": [1.6 * WINDOW, 1.6 * WINDOW]}}
    if shadow:
        s = 0.9 * WINDOW
        node["children"] = [{"name": "shadow", "picture": {"image": f"pictures/{shadow}.png", "size": [s, s], "tint": "#33405A70"}}]
    return node


def word_label(word, size, w, h):
    """A card's word, as big as fits below the card's divider, its letters in the middle of that place."""
    room_w, room_h, middle = tall_card_room(w, h, "bottom")
    text, size, y = fit(word, size, room_w, room_h)
    return {"name": "word", "position": [0, round(middle + y, 3)], "label": {"text": text, "size": size, "colour": INK}}


def card(g, i, item, spot, geo):
    word, picture, _ = item
    w, h = geo["card"]
    style = g["target"]
    # A tap on the card, its picture or its word says the word.
    node = {"name": slug(word), "position": list(spot),
            "picture": {"image": "pictures/card_tall.png", "size": [round(w, 3), h]}, "hitArea": {"rect": [round(w, 3), h]},
            "sounds": [{"clip": f"sounds/{item[2]}.wav", "voice": True}], "scripts": [{"kind": "say_word"}], "children": []}
    if style == "letter":
        # The place for the letter and the picture stand side by side above the divider, the place first as the
        # letter comes first in the word below it: the place is as tall as the drop window, which leaves no room
        # above or below it for the picture. Both sit a little nearer the card's edge than text does.
        room_w, room_h, middle = tall_card_room(w, h, "top")
        inner, edge, gap = room_w + 2 * MARGIN, 0.06, 0.08
        s = round(min(inner - 2 * edge - gap - WINDOW, room_h), 3)
        place = slot_at(round(middle, 3))
        place["position"][0] = round(-inner / 2 + edge + WINDOW / 2, 3)
        node["children"] = [
            place,
            {"name": "picture", "position": [round(inner / 2 - edge - s / 2, 3), round(middle, 3)],
             "picture": {"image": f"pictures/{picture}.png", "size": [s, s]}},
            word_label(word, 0.34, w, h),
        ]
        return node
    slot = slot_at(geo["slot"], picture if style == "shadow" else None)
    node["children"] = [slot, word_label(word, geo["word_size"], w, h)]
    return node


def piece(g, n, item, spot, geo):
    word, picture, clip = item
    group = g["group"]
    kind = f"{group}_ob{n}"
    size = geo["piece"]
    node = {"name": slug(word), "position": list(spot)}
    if g["target"] == "letter":
        size *= 0.7   # a letter tile fits the place above its card's divider
        node["picture"] = {"image": "pictures/tile.png", "size": [size, size]}
        # The letter as the word on the card begins ("a" for "apple"), in the middle of the tile's inner disc
        # (tools/svg/tile.svg), which sits a little above the tile's centre.
        room = size * 140 / 256 - 0.14
        text, letter, _ = fit(word[0], size * 0.6, room, room)
        _, bottom, _, top = FONT_METRICS.ink(text, letter)
        node["children"] = [{"name": "letter", "position": [0, round(size * 4 / 256 - (top + bottom) / 2, 3)], "label": label(text, letter, "#1565C0")}]
    else:
        node["picture"] = {"image": f"pictures/{picture}.png", "size": [size, size]}
    node["hitArea"] = {"circle": round(size / 2, 3)}
    row = PIECES[kind]
    # A kind with two sound fields swooshes on press before its own sound.
    node["sounds"] = ([{"clip": "sounds/swoosh.wav"}] if len(row["sounds"]) == 2 else []) + [{"clip": f"sounds/{clip}.wav", "voice": True}]
    fields = {row["target"]: f"targets/{slug(word)}/slot"}
    effect = row["effect"]
    if effect:
        node["burst"] = {"shape": "star", "count": 26, "speed": 4.5, "lifetime": 0.9, "size": round(0.19 * size, 3), "colours": STARS}
        fields[effect] = f"pieces/{slug(word)}"
    node["scripts"] = [{"kind": kind, "fields": fields}]
    return node


def level(g, last):
    items = g["items"]
    geo = layout(len(items))
    card_spots = positions(geo["rows"], geo["step"], geo["card_y"])
    piece_spots = positions(geo["rows"], geo["step"], geo["piece_y"])
    order = derangement(len(items), g["group"])
    watcher, field = WATCHERS[g["group"]]
    return {
        "background": "#CFEFFF",
        "nodes": [
            {"name": "background", "picture": {"image": "pictures/background.png", "size": [16, 9]}},
            {"name": "title", "position": [0, 3.85], "label": label(g["title"], 0.58)},
            # The watcher comes before its panel and outside it, so it hides the panel before anything of the panel begins.
            {"name": "watcher", "scripts": [{"kind": watcher, "fields": {field: "winPanel"}}]},
            {"name": "targets", "children": [card(g, i, item, card_spots[i], geo) for i, item in enumerate(items)]},
            {"name": "pieces", "children": [piece(g, i + 1, item, piece_spots[order[i]], geo) for i, item in enumerate(items)]},
        ] + ([make_games.hand(piece_spots[order[0]][0] + 0.3, piece_spots[order[0]][1] - 0.6)] if g["group"] == "L1" else []) + [
            make_games.celebration("winPanel", "winPanel", "Well done!", last, make_games.speaker_x(g["title"], 0.58), party=True),
        ] + make_games.controls(g["scene"], g["title"], 0.58, 3.85),
    }


def homes(last):
    """The rabbit (the kind Hare) and the koala: no watcher, so the way on is always there."""
    hare, koala = HOMES["items"]
    def home(item, x, y, size):
        _, _, _, _, picture, sentence = item
        # A tap on the home or its sentence says the sentence, as a card says its word.
        # The sentence is wider than a small picture: about 0.14 a letter at its size, and a little to spare.
        below, width = size / 2 + 0.35, max(size, 0.14 * len(sentence) + 0.4)
        return {"name": picture, "position": [x, y], "picture": {"image": f"pictures/{picture}.png", "size": [size, size]},
                "hitArea": {"rect": [round(width, 3), round(size / 2 + below + 0.3, 3)], "offset": [0, round((size / 2 - below - 0.3) / 2, 3)]},
                "sounds": [{"clip": f"sounds/{sentence_clip(sentence)}.wav", "voice": True}], "scripts": [{"kind": "say_word"}],
                "children": [
            slot_at(0),
            {"name": "sentence", "position": [0, -below], "label": label(sentence, 0.5)}]}
    def animal(item, x, target):
        _, kind, picture, clip, _, _ = item
        field = PIECES[kind]["target"]
        return {"name": picture, "position": [x, -3.2], "picture": {"image": f"pictures/{picture}.png", "size": [1.7, 1.7]},
                "hitArea": {"circle": 0.85}, "sounds": [{"clip": f"sounds/{clip}.wav", "voice": True}] if clip else [],
                "scripts": [{"kind": kind, "fields": {field: f"targets/{target}/slot"}}]}
    # The way on is always there; the way back is the house in the corner.
    buttons = [] if last else [make_games.picture_button("next", [6.2, -3.2], (2.6, 0.9), "Next", 0.45, make_games.GREEN,
                                                         [{"node": "buttons", "kind": "exit", "operation": "next_level"}], "forward")]
    return {
        "background": "#CFEFFF",
        "nodes": [
            {"name": "background", "picture": {"image": "pictures/background.png", "size": [16, 9]}},
            {"name": "title", "position": [0, 3.85], "label": label(HOMES["title"], 0.58)},
            {"name": "targets", "children": [home(hare, -3.6, 1.0, 2.6), home(koala, 3.2, 1.3, 3.4)]},
            {"name": "pieces", "children": [animal(koala, -1.0, "tree"), animal(hare, 2.0, "hole")]},
            {"name": "buttons", "scripts": [{"kind": "exit"}], "children": buttons},
        ] + make_games.controls(HOMES["scene"], HOMES["title"], 0.58, 3.85),
    }


def main():
    by_scene = {g["scene"]: g for g in GROUPS}
    levels = [name for unit in UNITS for name in unit]
    assert sorted(levels) == sorted(list(by_scene) + [HOMES["scene"]]), "every level scene sits in exactly one unit"
    for i, name in enumerate(levels):
        last = i == len(levels) - 1
        scene = homes(last) if name == HOMES["scene"] else level(by_scene[name], last)
        (OUT / f"{name}.json").write_text(json.dumps(scene, indent=1) + "\n")
    make_games.write_all(OUT)
    make_listen.write_all(OUT)
    names = SHELL + make_games.GAMES + make_listen.SCENES + levels
    listing = '{\n  // The scene list: positions count from 0, and a level\'s "next" button opens the scene after it.\n' \
              f'  "launch": "splash",\n  "scenes": {json.dumps(names)}\n}}\n'
    (OUT / "scenes.json").write_text(listing)
    print(f"wrote {len(levels)} level scenes and the scene list to {OUT}")


if __name__ == "__main__":
    main()
