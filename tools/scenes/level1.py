#!/usr/bin/env python3
"""Writes assets/scenes/Level1.json: five pictures to drag onto their words.

The scene is plain data; this script only saves typing the five near-identical cards and pieces.
Run it from the repository root after changing the layout, and commit its output.
"""
import json
import pathlib

WORDS = ["apple", "banana", "cat", "dog", "fish"]          # card order, left to right
PIECE_ORDER = ["cat", "apple", "fish", "banana", "dog"]   # where each picture waits at the bottom
XS = [-6.0, -3.0, 0.0, 3.0, 6.0]
KIND = {w: f"L1_ob{i + 1}" for i, w in enumerate(WORDS)}
STARS = ["#FFD54F", "#FFB300", "#FF80AB", "#81D4FA", "#AED581"]


def card(word, x):
    return {
        "name": word,
        "position": [x, 1.0],
        "picture": {"image": "pictures/card_tall.png", "size": [2.5, 3.2]},
        "children": [
            {"name": "slot", "position": [0, 0.55], "picture": {"image": "pictures/shadow_round.png", "size": [1.8, 1.8]}},
            {"name": "word", "position": [0, -1.05], "label": {"text": word, "size": 0.7, "colour": "#2B3044"}},
        ],
    }


def piece(word, x):
    kind = KIND[word]
    n = kind[-1]
    return {
        "name": word,
        "position": [x, -3.0],
        "picture": {"image": f"pictures/{word}.png", "size": [1.7, 1.7]},
        "hitArea": {"circle": 0.85},
        "sounds": [{"clip": f"sounds/{word}.wav"}],
        "burst": {"shape": "star", "count": 26, "speed": 4.5, "lifetime": 0.9, "size": 0.3, "colours": STARS},
        "scripts": [{"kind": kind, "fields": {f"{kind}_B": f"targets/{word}/slot", f"L1_ps{n}": f"pieces/{word}"}}],
    }


def button(name, x, text, colour, operation):
    return {
        "name": name,
        "position": [x, -2.3],
        "button": {"size": [3.4, 1.2], "text": text, "fontSize": 0.6, "colour": colour,
                   "onClick": [{"node": "winPanel", "kind": "exit", "operation": operation}]},
    }


scene = {
    "background": "#CFEFFF",
    "nodes": [
        {"name": "background", "picture": {"image": "pictures/background.png", "size": [16, 9]}},
        {"name": "title", "position": [0, 3.75], "label": {"text": "Drag each picture to its word!", "size": 0.62, "colour": "#2B3044"}},
        # The watcher comes before its panel and outside it, so it hides the panel before anything of the panel begins.
        {"name": "watcher", "scripts": [{"kind": "gc1", "fields": {"winText": "winPanel"}}]},
        {"name": "targets", "children": [card(w, x) for w, x in zip(WORDS, XS)]},
        {"name": "pieces", "children": [piece(w, x) for w, x in zip(PIECE_ORDER, XS)]},
        {
            # Covers the whole screen, so that nothing under the panel can be pressed while it shows.
            "name": "winPanel",
            "active": False,
            "hitArea": {"rect": [16, 9]},
            "sounds": [{"clip": "sounds/well_done.wav", "playOnBegin": True}],
            "burst": {"shape": "confetti", "count": 90, "speed": 7, "lifetime": 1.6, "size": 0.26, "playOnBegin": True},
            "scripts": [{"kind": "exit"}],
            "children": [
                {"name": "dim", "picture": {"image": "pictures/white.png", "size": [16, 9], "tint": "#1A243066"}},
                {"name": "card", "picture": {"image": "pictures/panel.png", "size": [10, 7.5]}},
                {"name": "trophy", "position": [0, 1.35], "picture": {"image": "pictures/trophy.png", "size": [2.6, 2.6]}},
                {"name": "partyLeft", "position": [-3.3, 1.9], "picture": {"image": "pictures/party.png", "size": [1.5, 1.5]}},
                {"name": "partyRight", "position": [3.3, 1.9], "scale": [-1, 1], "picture": {"image": "pictures/party.png", "size": [1.5, 1.5]}},
                {"name": "message", "position": [0, -0.65], "label": {"text": "Well done!", "size": 1.0, "colour": "#E65100"}},
                button("menu", -2.2, "Menu", "#FF9800", "menu"),
                button("next", 2.2, "Next", "#43A047", "next_level"),
            ],
        },
    ],
}

out = pathlib.Path(__file__).resolve().parents[2] / "assets" / "scenes" / "Level1.json"
out.write_text(json.dumps(scene, indent=2) + "\n")
print(f"wrote {out}")
