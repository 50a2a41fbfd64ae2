#!/usr/bin/env python3
"""Writes every drag-and-snap level scene and the scene list into assets/scenes/, from the table in content.py.

Scenes are plain data; this script only saves typing their near-identical cards, pieces and panels. Each piece
kind's and watcher's field names are read from the game's level catalogue (src/Game/levels/LevelCatalogue.cs,
through `--dump-catalogue`), so they are written in one place only. So that the game it asks knows every level of
content.py, it first writes the C# kinds of the levels beyond the first catalogue (make_kinds.py, into
src/Game/levels/LevelCatalogue.g.cs); the game is then built with them. Run from anywhere and commit its output.
Every scene it writes names its generator in a top-level "generatedBy" field, which the game reads past.

  --out DIR        write into DIR instead of assets/scenes (a test compares the two)
  --catalogue FILE read the catalogue from FILE, as --dump-catalogue prints it, instead of running the game
                   (the C# kinds are then left as they are: FILE comes from a game already built)
  --font FILE      read the font's measures from FILE, as --dump-font prints them, instead of running the game
"""
import argparse
import json
import pathlib
import random

import game

_args = argparse.ArgumentParser(description="Writes the generated scenes and the scene list.")
_args.add_argument("--out", type=pathlib.Path, default=pathlib.Path(__file__).resolve().parents[2] / "assets" / "scenes")
_args.add_argument("--catalogue", type=pathlib.Path)
_args.add_argument("--font", type=pathlib.Path)
ARGS = _args.parse_args()
# What the game was asked already: read from its files, before fontmetrics asks for the font on import.
if ARGS.catalogue is not None:
    game.given["--dump-catalogue"] = ARGS.catalogue
else:
    import make_kinds
    make_kinds.write()
if ARGS.font is not None:
    game.given["--dump-font"] = ARGS.font

from content import BUILDS_ON, GROUPS, HOMES, INSTRUCTIONS, INVITE, INVITE_CLIP, UNIT_DONE, UNITS, sentence_clip  # noqa: E402
from fontmetrics import FONT_METRICS, MARGIN, fit, tall_card_room  # noqa: E402
import make_games  # noqa: E402
import make_learning  # noqa: E402
import make_listen  # noqa: E402
OUT = ARGS.out
# The scenes of the shell (hand-made, but for the letter and picture cards make_games writes), ahead of the levels
# so that the last level is the last scene.
SHELL = ["splash", "start", "main", "name", "parents", "slider", "slidebutton"]
INK = "#2B3044"
STARS = ["#FFD54F", "#FFB300", "#FF80AB", "#81D4FA", "#AED581"]


def read_catalogue():
    """The game's level catalogue (src/Game/levels/LevelCatalogue.cs), as its --dump-catalogue command prints it:
    per piece kind its target, effect and sound fields, per watcher its panel field and tested set."""
    dump = game.ask("--dump-catalogue")
    return {p["kind"]: p for p in dump["pieces"]}, dump["watchers"]


PIECES, _watchers = read_catalogue()
# A level's watcher is the one that tests its group's pieces: "L2" for a watcher testing L2_ob1 to L2_ob6.
WATCHERS = {w["tested"][0].rsplit("_ob", 1)[0]: (w["kind"], w["panel"]) for w in _watchers}


def slug(word):
    return word.replace(" ", "_")


def label(text, size, colour=INK):
    return {"text": text, "size": round(size, 3), "colour": colour}


# The world is 16 x 9; at 1280 x 720 a unit is 80 pixels, and nothing a finger presses or drags is smaller than
# 0.9 of a unit (72 pixels). Top to bottom a level holds the title with the house and the speaker, a band for the
# celebration's ribbon (empty while the child plays, so the ribbon never covers the title or a piece), the cards,
# and the pieces at the bottom.
TITLE_Y = 3.85
RIBBON_Y = 2.7   # its top just under the speaker beside the title
TOP = 2.05       # the highest any card reaches: below the ribbon's band
BOTTOM = -4.45   # the lowest any piece reaches


def layout(n):
    """Card and piece geometry for a level of n pieces: one row of each up to 7, two rows beyond."""
    if n <= 7:
        step = min(3.6, 15.2 / n)
        card_h, piece = 3.0, 1.6
        return dict(rows=[list(range(n))], step=step, card=(min(3.1, step - 0.3), card_h), card_y=[TOP - card_h / 2],
                    word_size=0.62, piece_y=[-2.95], piece=piece, letter=1.2)
    top = (n + 1) // 2
    step = min(2.6, 15.75 / top)
    card_h, piece, gap = 2.05, 1.0, 0.1
    first = TOP - card_h / 2
    lowest = BOTTOM + piece / 2
    return dict(rows=[list(range(top)), list(range(top, n))], step=step, card=(min(2.4, step - 0.1), card_h),
                card_y=[round(first, 3), round(first - card_h - gap, 3)], word_size=0.5,
                piece_y=[round(lowest + piece + gap, 3), round(lowest, 3)], piece=piece, letter=1.0)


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


def slot_at(y, size, shadow=None):
    """A place as big as the piece that goes there, lit while the piece held over it would snap: its middle,
    within 0.5 either way. A shadow place shows the piece's own solid silhouette."""
    node = {"name": "slot", "position": [0, round(y, 3)], "picture": {"image": "pictures/slot.png", "size": [size, size]},
            "glow": {"image": "pictures/glow.png", "size": [round(1.3 * size, 3), round(1.3 * size, 3)]}}
    if shadow:
        node["children"] = [{"name": "shadow", "picture": {"image": f"pictures/shadows/{shadow}.png", "size": [size, size]}}]
    return node


def word_label(word, size, w, h, top=None):
    """A card's word, as big as fits below the card's divider, its letters in the middle of that place."""
    room_w, room_h, middle = tall_card_room(w, h, "bottom", top=top)
    text, size, y = fit(word, size, room_w, room_h)
    return {"name": "word", "position": [0, round(middle + y, 3)], "label": {"text": text, "size": size, "colour": INK}}


def slot_y(geo, size):
    """The place's middle on a card: in the room above the divider, as high as it goes."""
    w, h = geo["card"]
    _, room_h, middle = tall_card_room(w, h, "top")
    return round(middle + max(0.0, room_h - size) / 2, 3)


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
        # letter comes first in the word below it; each is as big as a finger needs.
        room_w, room_h, middle = tall_card_room(w, h, "top")
        inner, edge, gap = room_w + 2 * MARGIN, 0.02, 0.04
        tile = geo["letter"]
        s = round(min(inner - 2 * edge - gap - tile, room_h + 2 * MARGIN), 3)
        place = slot_at(middle, tile)
        place["position"][0] = round(-inner / 2 + edge + tile / 2, 3)
        node["children"] = [
            place,
            {"name": "picture", "position": [round(inner / 2 - edge - s / 2, 3), round(middle, 3)],
             "picture": {"image": f"pictures/{picture}.png", "size": [s, s]}},
            word_label(word, 0.34, w, h),
        ]
        return node
    slot = slot_at(slot_y(geo, geo["piece"]), geo["piece"], picture if style == "shadow" else None)
    node["children"] = [slot, word_label(word, geo["word_size"], w, h)]
    return node


def place_of(g, geo, spot):
    """Where a card's place is in the world."""
    c = card(g, 0, ("x", "x", "x"), spot, geo)
    slot = next(ch for ch in c["children"] if ch["name"] == "slot")
    return spot[0] + slot["position"][0], spot[1] + slot["position"][1]


def piece(g, n, item, spot, geo):
    word, picture, clip = item
    group = g["group"]
    kind = f"{group}_ob{n}"
    node = {"name": slug(word), "position": list(spot)}
    if g["target"] == "letter":
        size = geo["letter"]   # a letter tile fits its place above its card's divider
        node["picture"] = {"image": "pictures/tile.png", "size": [size, size]}
        # The letter the card teaches ("a" for "apple", "x" for "fox"), in the middle of the tile's inner disc
        # (tools/svg/tile.svg), which sits a little above the tile's centre.
        room = size * 140 / 256 - 0.14
        text, letter, _ = fit(clip[0], size * 0.6, room, room)   # the clip says the letter: "x_fox" is X
        _, bottom, _, top = FONT_METRICS.ink(text, letter)
        node["children"] = [{"name": "letter", "position": [0, round(size * 4 / 256 - (top + bottom) / 2, 3)], "label": label(text, letter, "#1565C0")}]
    else:
        size = geo["piece"]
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


def ribbon(name, title, unit_end):
    """The celebration in its band under the title, its buttons clear of the speaker above it: at the end of a unit
    it cheers for the whole unit, with more confetti, and leads only back to the menu."""
    return make_games.celebration(name, name, UNIT_DONE if unit_end else "Well done!", unit_end,
                                  make_games.speaker_x(title, 0.58), party=True,
                                  at=[make_games.RIBBON_AT[0], RIBBON_Y], invite=INVITE, invite_clip=INVITE_CLIP, confetti=220 if unit_end else 110)


def level(g, unit_end):
    items = g["items"]
    geo = layout(len(items))
    card_spots = positions(geo["rows"], geo["step"], geo["card_y"])
    piece_spots = positions(geo["rows"], geo["step"], geo["piece_y"])
    order = derangement(len(items), g["group"])
    watcher, field = WATCHERS[g["group"]]
    pieces = [piece(g, i + 1, item, piece_spots[order[i]], geo) for i, item in enumerate(items)]
    home = piece_spots[order[0]]
    to = place_of(g, geo, card_spots[0])
    size = geo["letter"] if g["target"] == "letter" else geo["piece"]
    title = INSTRUCTIONS[g["scene"]]
    return {
        "background": "#CFEFFF",
        "nodes": [
            {"name": "background", "picture": {"image": "pictures/background.png", "size": [16, 9]}},
            {"name": "title", "position": [0, TITLE_Y], "label": label(title, 0.58)},
            # The watcher comes before its panel and outside it, so it hides the panel before anything of the panel begins.
            {"name": "watcher", "scripts": [{"kind": watcher, "fields": {field: "winPanel"}}]},
            ending(),
            {"name": "targets", "children": [card(g, i, item, card_spots[i], geo) for i, item in enumerate(items)]},
            # The hint comes before the pieces: its faint copy leaves from under the real one.
            make_games.hand(home[0], home[1], (to[0] - home[0], to[1] - home[1]), {"picture": pieces[0]["picture"]}, size),
            {"name": "pieces", "children": pieces},
            ribbon("winPanel", title, unit_end),
        ] + make_games.controls(g["scene"], title, 0.58, TITLE_Y),
    }


def ending():
    """The level's end: its celebration comes with its last piece placed, whatever its watcher tests, or with none."""
    return {"name": "ending", "scripts": [{"kind": "level_end", "fields": {"panel": "winPanel"}}]}


def homes(unit_end):
    """The rabbit (the kind Hare) and the koala: no watcher, so the way on is always there, and the celebration comes
    with the last animal at home. Each home stands on the
    grass of the background, bigger than its animal: the hole low on the ground, the tree with its trunk on it and
    the koala's place up in its leaves."""
    hare, koala = HOMES["items"]
    animal_size = 1.4
    def home(item, x, y, size, place_y):
        _, _, _, _, picture, sentence = item
        # A tap on the home or its sentence says the sentence, as a card says its word.
        # The sentence is wider than a small picture: about 0.14 a letter at its size, and a little to spare.
        below, width = size / 2 + 0.3, max(size, 0.14 * len(sentence) + 0.4)
        return {"name": picture, "position": [x, y], "picture": {"image": f"pictures/{picture}.png", "size": [size, size]},
                "hitArea": {"rect": [round(width, 3), round(size / 2 + below + 0.3, 3)], "offset": [0, round((size / 2 - below - 0.3) / 2, 3)]},
                "sounds": [{"clip": f"sounds/{sentence_clip(sentence)}.wav", "voice": True}], "scripts": [{"kind": "say_word"}],
                "children": [
            slot_at(place_y, animal_size),
            {"name": "sentence", "position": [0, -below], "label": label(sentence, 0.5)}]}
    def animal(item, x, target):
        _, kind, picture, clip, _, _ = item
        field = PIECES[kind]["target"]
        return {"name": picture, "position": [x, -3.35], "picture": {"image": f"pictures/{picture}.png", "size": [animal_size, animal_size]},
                "hitArea": {"circle": animal_size / 2}, "sounds": [{"clip": f"sounds/{clip}.wav", "voice": True}] if clip else [],
                "scripts": [{"kind": kind, "fields": {field: f"targets/{target}/slot"}}]}
    # The way on is always there; the way back is the house in the corner.
    buttons = [] if unit_end else [make_games.picture_button("next", [6.2, -3.35], (2.6, 0.95), "Next", 0.45, make_games.GREEN,
                                                             [{"node": "buttons", "kind": "exit", "operation": "next_level"}], "forward")]
    rabbit = animal(hare, 1.2, "hole")
    hole_at, hole_size = (-4.0, -0.9), 2.6
    # The tree's crown stays under the celebration's band.
    tree_at, tree_size, leaves = (3.2, 0.25), 3.6, 0.5
    title = INSTRUCTIONS[HOMES["scene"]]
    return {
        "background": "#CFEFFF",
        "nodes": [
            {"name": "background", "picture": {"image": "pictures/background.png", "size": [16, 9]}},
            {"name": "title", "position": [0, TITLE_Y], "label": label(title, 0.58)},
            {"name": "targets", "children": [home(hare, hole_at[0], hole_at[1], hole_size, 0),
                                             home(koala, tree_at[0], tree_at[1], tree_size, leaves)]},
            make_games.hand(1.2, -3.35, (hole_at[0] - 1.2, hole_at[1] + 3.35), {"picture": rabbit["picture"]}, animal_size),
            {"name": "pieces", "children": [animal(koala, -1.0, "tree"), rabbit]},
            ending(),
            ribbon("winPanel", title, unit_end),
            # After the celebration, so its confetti falls under the way on.
            {"name": "buttons", "scripts": [{"kind": "exit"}], "children": buttons},
        ] + make_games.controls(HOMES["scene"], title, 0.58, TITLE_Y),
    }


def main():
    by_scene = {g["scene"]: g for g in GROUPS}
    levels = [name for unit in UNITS for name in unit]
    assert sorted(levels) == sorted(list(by_scene) + [HOMES["scene"]]), "every level scene sits in exactly one unit"
    for later, first in BUILDS_ON.items():
        unit = next(u for u in UNITS if later in u)
        assert first in unit and unit.index(first) < unit.index(later), f"{later} comes after {first}, in its unit"
    for unit in UNITS:
        for i, name in enumerate(unit):
            unit_end = i == len(unit) - 1
            scene = homes(unit_end) if name == HOMES["scene"] else level(by_scene[name], unit_end)
            make_games.write_scene(OUT / f"{name}.json", scene, "make_levels.py")
    make_games.write_all(OUT)
    make_listen.write_all(OUT)
    make_learning.write_all(OUT)
    # Scenes of old names go, so the folder holds only what the list names.
    for old in ("Homes", "DoIt"):
        if old not in levels and (OUT / f"{old}.json").exists():
            (OUT / f"{old}.json").unlink()
    names = SHELL + [make_learning.SCENE] + make_games.GAMES + make_listen.SCENES + levels
    listing = '{\n  // Written by tools/scenes/make_levels.py.\n' \
              '  // The scene list: positions count from 0, and a level\'s "next" button opens the scene after it.\n' \
              f'  "launch": "splash",\n  "scenes": {json.dumps(names)}\n}}\n'
    (OUT / "scenes.json").write_text(listing)
    print(f"wrote {len(levels)} level scenes and the scene list to {OUT}")


if __name__ == "__main__":
    main()
