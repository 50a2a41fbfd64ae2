"""Writes the grown-ups' page of what the child is learning ("learning"): per unit, the words' pictures in three
groups, the words missed most with a speaker each, and the minutes played on the last fourteen days as bars. The
script kind learning_page (src/Game/progress/learning_page.cs) fills it from the word record. make_levels.py calls it."""
from content import INSTRUCTIONS, UNIT_NAMES, UNITS, unit_words
import make_games
from make_listen import slug

SCENE = "learning"
# The title as the speaker beside it says it; the page puts the child's name in place of "your child" and moves the
# speaker to the end of the longer title.
TITLE = INSTRUCTIONS[SCENE].rstrip(".")
TITLE_SIZE, TITLE_Y = 0.6, 3.75
INK, BLUE, SOFT = "#283593", "#1565C0", "#3949AB"

# The groups' pictures, left of the middle: rows of COLUMNS, the first picture's middle at LEFT.
PICTURE, PITCH, COLUMNS, LEFT = 0.68, 0.78, 12, -7.15
GROUPS = [("known", 1.7, 2), ("learning", -0.1, 2), ("notMet", -1.9, 1)]   # name, heading's y, rows
GROUPS_X = round(LEFT + PITCH * (COLUMNS - 1) / 2, 3)
# The right-hand column: the words missed most, then the chart.
RIGHT_X = 5.2
MISSED = 3
DAYS, BAR, BAR_PITCH, BAR_BASE, BAR_TALL = 14, 0.24, 0.33, -2.9, 1.05
BUTTONS_Y = -3.8
# Every button at least 0.9 tall: 72 px at 1280 × 720, for a finger.
TALL = 0.9
LABEL = 0.34


def label(name, position, text, size=LABEL, colour=INK):
    return {"name": name, "position": position, "label": {"text": text, "size": size, "colour": colour}}


def button(name, position, size, text, colour, operation, argument=None):
    click = {"node": "page", "kind": "learning_page", "operation": operation}
    if argument is not None:
        click["argument"] = argument
    return {"name": name, "position": position,
            "button": {"size": size, "text": text, "fontSize": LABEL, "colour": colour, "onClick": [click]}}


def group(name, y, rows):
    """A heading, the places of its pictures, and a word for those that do not fit."""
    slots = [{"name": f"slot{r * COLUMNS + c + 1}", "position": [round(LEFT + c * PITCH, 3), round(y - 0.5 - r * PITCH, 3)]}
             for r in range(rows) for c in range(COLUMNS)]
    return {"name": name, "children": [label("heading", [GROUPS_X, y], ""), {"name": "slots", "children": slots},
                                       label("more", [0, 0], "", 0.3, SOFT)]}


def units():
    """Every unit's words, hidden until the page places them: a picture and the word's voice."""
    return {"name": "units", "children": [
        {"name": f"unit{u + 1}", "children": [
            {"name": slug(word), "active": False, "picture": {"image": f"pictures/{picture}.png", "size": [PICTURE, PICTURE]},
             "sounds": [{"clip": f"sounds/{clip}.wav", "voice": True}]}
            for word, picture, clip, _ in unit_words(u)]}
        for u in range(len(UNITS))]}


def missed():
    slots = []
    for i in range(MISSED):
        y = round(1.1 - i * 0.92, 3)
        slots.append({"name": f"slot{i + 1}", "active": False, "children": [
            {"name": "picture", "position": [3.2, y], "picture": {"image": "pictures/star.png", "size": [0.8, 0.8]}},
            label("word", [5.0, y], "", 0.3),
            {"name": "speaker", "position": [7.2, y],
             "button": {"size": [TALL, TALL], "text": "", "colour": "#FFFFFF",
                        "onClick": [{"node": "page", "kind": "learning_page", "operation": "say_missed", "argument": str(i + 1)}]},
             "children": [{"name": "icon", "picture": {"image": "pictures/speaker.png", "size": [0.65, 0.65]}}]}]})
    return {"name": "missed", "children": [label("heading", [RIGHT_X, 1.7], "Missed most"),
                                           label("none", [RIGHT_X, 0.6], "Nothing missed yet", LABEL, SOFT)] + slots}


def chart():
    first = RIGHT_X - BAR_PITCH * (DAYS - 1) / 2
    # Each bar is a square of white, tinted and stretched to its minutes; today's stands out.
    bars = [{"name": f"day{d + 1}", "position": [round(first + d * BAR_PITCH, 3), BAR_BASE],
             "picture": {"image": "pictures/white.png", "size": [BAR, 1], "tint": "#FB8C00" if d == DAYS - 1 else "#5C6BC0"}}
            for d in range(DAYS)]
    return {"name": "chart", "children": [
        label("heading", [RIGHT_X, -1.38], "Minutes played each day", 0.3),
        label("most", [round(first + 0.3, 3), round(BAR_BASE + BAR_TALL + 0.2, 3)], "", 0.28, SOFT),
        {"name": "base", "position": [RIGHT_X, round(BAR_BASE - 0.02, 3)],
         "picture": {"image": "pictures/white.png", "size": [round(BAR_PITCH * DAYS, 3), 0.04], "tint": INK}},
        label("first", [round(first + 0.5, 3), round(BAR_BASE - 0.22, 3)], "2 weeks ago", 0.28, SOFT),
        label("today", [round(first + (DAYS - 1) * BAR_PITCH - 0.5, 3), round(BAR_BASE - 0.22, 3)], "today", 0.28, SOFT),
        {"name": "bars", "children": bars}]}


def scene():
    tabs = [button(f"unit{u + 1}", [round(-6.1 + u * 3.5, 3), 2.5], [3.3, TALL], UNIT_NAMES[u], BLUE, "show_unit", str(u + 1))
            for u in range(len(UNITS))]
    return {
        "background": "#E8EAF6",
        "nodes": [
            {"name": "background", "picture": {"image": "pictures/background.png", "size": [16, 9], "tint": "#FFFFFFB0"}},
            {"name": "page", "scripts": [{"kind": "learning_page", "fields": {
                "title": "title", "date": "date", "units": "units", "known": "known", "learning": "learning",
                "notMet": "notMet", "tabs": "tabs", "missed": "missed", "chart": "chart", "note": "note",
                "limit": "buttons/limit", "buttons": "buttons", "home": "home", "speaker": "speaker"}}]},
            # Soft cards under the two halves, so the pictures and words stand clear of the sky behind.
            {"name": "cards", "children": [
                {"name": "words", "position": [-2.55, -0.7], "picture": {"image": "pictures/white.png", "size": [10.5, 5.3], "tint": "#FFFFFFA0"}},
                {"name": "days", "position": [5.2, -0.7], "picture": {"image": "pictures/white.png", "size": [5.2, 5.3], "tint": "#FFFFFFA0"}}]},
            label("title", [0, TITLE_Y], TITLE, TITLE_SIZE),
            label("date", [0, 3.2], "", 0.3, SOFT),
            {"name": "tabs", "children": tabs + [
                {"name": "marker", "position": [-6.1, 1.98], "picture": {"image": "pictures/white.png", "size": [3.3, 0.08], "tint": INK}}]},
            units(),
        ] + [group(*g) for g in GROUPS] + [
            missed(),
            chart(),
            {"name": "buttons", "children": [
                button("save", [-5.6, BUTTONS_Y], [3.6, TALL], "Save as picture", "#2E7D32", "save_picture"),
                button("clear", [-1.7, BUTTONS_Y], [3.6, TALL], "Clear the record", "#C62828", "clear_record"),
                button("limit", [2.9, BUTTONS_Y], [5.0, TALL], "Daily play time: off", "#37474F", "next_limit")]},
            make_games.home_button(),
            make_games.speaker(SCENE, TITLE, TITLE_SIZE, TITLE_Y),
            # Says what a button did, in the date's place, which comes back for the saved picture.
            label("note", [0, 3.2], "", 0.3, SOFT),
        ],
    }


def write_all(out):
    make_games.write_scene(out / f"{SCENE}.json", scene(), "make_learning.py")
