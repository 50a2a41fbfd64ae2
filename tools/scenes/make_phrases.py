"""Writes the phrase games' scenes from the lists in phrases.py: "Which one?" (Opposites) and "Where is it?"
(WhereIs), where the game says a phrase and the child taps its picture (the listening game's kind, listen_find), and
"How many?" (HowMany, the kind how_many), "Where is it?" by hand (PutIt, the kind put_where), and the memory games Pairs1 to Pairs3 (the kind pairs_game).
make_levels.py calls it."""
from content import instruction_clip
import make_games
import make_listen
from fontmetrics import fit
from phrases import COUNTED, NUMBERS, count_clip, OPPOSITES, PAIRS, PLACES, PUT, SCENES, put_sentence, counted_sentence, how_many_sentence, sentence_clip, \
    where_sentence, which_sentence

# In scene-list order: each unit's games one after another, so a game's Next opens the next game of its unit.
NAMES = [name for name, _ in SCENES]
TITLE_SIZE, TITLE_Y = make_listen.TITLE_SIZE, make_listen.TITLE_Y
ROUND = 10


def unit_of(name):
    return dict(SCENES)[name]


def next_in_unit(name):
    """The game after this one in its unit, or None for the unit's last."""
    later = [n for n, u in SCENES[NAMES.index(name) + 1:] if u == unit_of(name)]
    return later[0] if later else None


def celebration(name, title, kind):
    """The ribbon: Menu, and Next to the unit's next game, or another round in the unit's last."""
    panel = make_games.celebration("winPanel", "winPanel", "Well done!", False, make_games.speaker_x(title, TITLE_SIZE), party=True)
    again = next(c for c in panel["children"] if c["name"] == "next")
    if next_in_unit(name) is None:
        again["button"]["onClick"] = [{"node": "game", "kind": kind, "operation": "new_round"}]
    return panel


def screen(name, nodes, kind):
    title = make_listen.INSTRUCTIONS[name]
    return {
        "background": "#CFEFFF",
        "nodes": [
            {"name": "background", "picture": {"image": "pictures/background.png", "size": [16, 9]}},
            {"name": "title", "position": [0, TITLE_Y], "label": {"text": title, "size": TITLE_SIZE, "colour": make_games.INK}},
        ] + nodes + [celebration(name, title, kind)] + make_games.controls(name, title, TITLE_SIZE, TITLE_Y),
    }


def choice(word, picture, clip, size):
    """A phrase's picture for the listening game: make_listen's choice, at this game's size."""
    node = make_listen.choice(word, picture, clip)
    reach = round(size + 0.5, 3)
    node["name"] = picture
    node["hitArea"] = {"rect": [reach, reach]}
    node["glow"]["size"] = [round(size * 1.35, 3)] * 2
    node["children"][0]["picture"]["size"] = [size, size]
    return node


def listening(name, families, places, size, step, row_y):
    """A listening game whose pictures stand in `places` spots, `size` across, `step` apart; each family (a list of
    (word, picture, clip)) stands together."""
    first_word = round(make_listen.seconds(instruction_clip(name)) + 0.4, 2)
    spots = [round((i - (places - 1) / 2) * step, 3) for i in range(places)]
    words = min(ROUND, sum(len(f) for f in families))
    return screen(name, [
        {"name": "spots", "position": [0, row_y], "children": [{"name": f"place{i + 1}", "position": [x, 0]} for i, x in enumerate(spots)]},
        {"name": "choices", "children": [{"name": f"family{i + 1}", "children": [choice(*item, size) for item in family]}
                                         for i, family in enumerate(families)]},
        {"name": "progress", "position": [0, make_listen.STARS_Y], "children": make_listen.stars(words)},
        {"name": "game", "hitArea": {"rect": [16, 9]}, "sounds": [{"clip": "sounds/try_again.wav", "voice": True, "volume": 0.7}],
         "scripts": [{"kind": "listen_find", "fields": {
             "choices": "choices", "spots": "spots", "panel": "winPanel", "tryAgain": "game", "words": words,
             "firstWordAfter": first_word, "progress": "progress", "hear": "hear", "hint": "hint"}}]},
        # On the first visit the game shows a hand tapping the right picture as the first phrase is said.
        make_games.tap_hand(0, 0, shown_by_game=True),
        make_listen.hear_button(),
    ], "listen_find")


def opposites():
    """Two pictures of one drawing, told apart by the describing word only."""
    families = [[(f"{w} {t}", p, sentence_clip(which_sentence(w, t))) for w, t, p in pair] for pair in OPPOSITES]
    return listening("Opposites", families, 2, 3.4, 5.2, -0.6)


def where_is():
    """Three pictures of one thing at three places of one holder, told apart by the place word only."""
    families = [[(f"{t} {pl} {h}", p, sentence_clip(where_sentence(t, pl, h))) for t, pl, h, p in family] for family in PLACES]
    return listening("WhereIs", families, 3, 3.1, 4.2, -0.5)


# How many: the things in rows of five, so a child counts them five at a time; three number tiles below.
THING, THING_STEP, FIRST_ROW, ROW_STEP = 0.95, 1.15, 2.0, 1.1
TILE, TILE_STEP, TILES_Y = 1.6, 3.4, -2.85
SPARKLE = make_listen.SPARKLE


def how_many():
    name = "HowMany"
    families = []
    for picture, plural in COUNTED:
        things = []
        for i in range(20):
            row, col = divmod(i, 5)
            things.append({"name": f"{picture}{i + 1}", "active": False,
                           "position": [round((col - 2) * THING_STEP, 3), round(FIRST_ROW - row * ROW_STEP, 3)],
                           "glow": {"image": "pictures/halo.png", "size": [round(THING * 1.3, 3)] * 2},
                           "children": [{"name": "picture", "picture": {"image": f"pictures/{picture}.png", "size": [THING, THING]}}]})
        voices = [how_many_sentence(plural)] + [counted_sentence(n, plural) for n in range(1, 21)]
        families.append({"name": plural, "active": False, "sounds": [{"clip": f"sounds/{sentence_clip(s)}.wav", "voice": True} for s in voices],
                         "children": things})
    tiles = [{"name": f"tile{i + 1}", "position": [round((i - 1) * TILE_STEP, 3), TILES_Y],
              "picture": {"image": "pictures/tile.png", "size": [TILE, TILE]}, "hitArea": {"rect": [TILE, TILE]},
              "glow": {"image": "pictures/halo.png", "size": [round(TILE * 1.4, 3)] * 2},
              "burst": {"shape": "star", "count": 30, "speed": 5, "lifetime": 0.9, "size": 0.34, "colours": SPARKLE},
              "children": [{"name": "number", "position": [0, 0.02], "label": {"text": "", "size": 0.8, "colour": make_games.BLUE}}]}
             for i in range(3)]
    first = round(make_listen.seconds(instruction_clip(name)) + 0.4, 2)
    return screen(name, [
        {"name": "things", "children": families},
        {"name": "tiles", "children": tiles},
        {"name": "numbers", "sounds": [{"clip": f"sounds/{count_clip(n)}.wav", "voice": True} for n in NUMBERS]},
        {"name": "progress", "position": [0, -4.15], "children": make_listen.stars(ROUND)},
        {"name": "game", "hitArea": {"rect": [16, 9]}, "sounds": [{"clip": "sounds/try_again.wav", "voice": True, "volume": 0.7}],
         "scripts": [{"kind": "how_many", "fields": {
             "things": "things", "tiles": "tiles", "numbers": "numbers", "panel": "winPanel", "tryAgain": "game",
             "questions": ROUND, "firstQuestionAfter": first, "progress": "progress", "hear": "hear"}}]},
        hear_button("how_many"),
    ], "how_many")


def hear_button(kind):
    """The speaker over the play area: the question again."""
    node = make_listen.hear_button()
    node["position"] = [-6.2, 0.9]
    node["button"]["onClick"] = [{"node": "game", "kind": kind, "operation": "say_again"}]
    return node


# Pairs: four cards a row, face down; each card's face (its first child) shows its word's picture or its printed
# word, its back (its second child) a star on blue.
COLUMNS, ROOM_TOP, ROOM_BOTTOM = 4, 2.35, -4.2


def pairs(g):
    name = g["scene"]
    n = 2 * len(g["items"])
    rows = n // COLUMNS
    h = round(min(2.2, (ROOM_TOP - ROOM_BOTTOM) / rows - 0.2), 3)
    w = round(h * 1.15, 3)
    step_x, step_y = w + 0.4, h + 0.2
    top = ROOM_TOP - h / 2
    spots = [(round((c - (COLUMNS - 1) / 2) * step_x, 3), round(top - r * step_y, 3)) for r in range(rows) for c in range(COLUMNS)]
    faces = []
    for word, picture, clip in g["items"]:
        faces.append((word, clip, {"name": "picture", "picture": {"image": f"pictures/{picture}.png", "size": [round(h * 0.7, 3)] * 2}}))
        if g["printed"]:
            text, size, y = fit(word, 0.6, w - 0.3, h - 0.3)
            faces.append((word, clip, {"name": "word", "position": [0, y], "label": {"text": text, "size": size, "colour": make_games.INK}}))
        else:
            faces.append(faces[-1])
    cards = []
    for i, ((word, clip, shown), (x, y)) in enumerate(zip(faces, spots)):
        cards.append({"name": f"card{i + 1}", "position": [x, y], "hitArea": {"rect": [w, h]},
                      "sounds": [{"clip": f"sounds/{clip}.wav", "voice": True}],
                      "burst": {"shape": "star", "count": 26, "speed": 4.5, "lifetime": 0.9, "size": 0.3, "colours": SPARKLE},
                      "children": [
                          {"name": "face", "active": False, "picture": {"image": "pictures/card_plain.png", "size": [w, h]}, "children": [shown]},
                          {"name": "back", "picture": {"image": "pictures/card_plain.png", "size": [w, h], "tint": "#64B5F6"},
                           "children": [{"name": "star", "picture": {"image": "pictures/star.png", "size": [round(h * 0.45, 3)] * 2}}]}]})
    stars = [{"name": f"star{i + 1}", "position": [round((i - 1) * 1.9, 3), 0.6],
              "picture": {"image": "pictures/star.png", "size": [1.6, 1.6], "tint": "#33405A40"},
              "glow": {"image": "pictures/star.png", "size": [1.6, 1.6]}} for i in range(3)]
    return screen(name, [
        {"name": "cards", "children": cards},
        {"name": "result", "active": False, "children": stars + [
            {"name": "turns", "position": [0, -1.1], "label": {"text": "", "size": 0.7, "colour": make_games.HEADING}}]},
        {"name": "game", "hitArea": {"rect": [16, 9]}, "scripts": [{"kind": "pairs_game", "fields": {
            "cards": "cards", "panel": "winPanel", "result": "result"}}]},
        # On the first visit a hand taps the first card: any card turns.
        make_games.tap_hand(*spots[0]),
    ], "pairs_game")


# Where is it, by hand: the thing's drawing right of the middle, as big as leaves room for the piece's home at the
# left; the drawing's 128 x 128 square maps onto STAGE world units.
STAGE, STAGE_AT, PIECE_HOME = 5.6, (1.4, -0.5), (-5.0, -2.3)


def put_it():
    name = "PutIt"
    scale = STAGE / 128
    stages = []
    for g in PUT:
        size = round(g["size"] * scale, 3)
        places = []
        for place, x, y in g["places"]:
            at = [round((x - 64) * scale, 3), round((64 - y) * scale, 3)]
            # The drawing that comes over the piece put here, laid over the thing's own drawing.
            over = [{"name": "front", "active": False, "position": [-at[0], -at[1]],
                     "picture": {"image": f"pictures/{g['front'][1]}.png", "size": [STAGE, STAGE]}}] if g.get("front", ("",))[0] == place else []
            places.append({"name": place.replace(" ", "_"), "position": at, "children": over,
                           "glow": {"image": "pictures/glow.png", "size": [round(size * 1.4, 3)] * 2},
                           "sounds": [{"clip": f"sounds/{sentence_clip(put_sentence(g['thing'], place, g['holder']))}.wav", "voice": True},
                                      {"clip": f"sounds/{sentence_clip(where_sentence(g['thing'], place, g['holder']))}.wav", "voice": True}],
                           "scripts": [{"kind": "put_place"}]})
        home = [round(PIECE_HOME[0] - STAGE_AT[0], 3), round(PIECE_HOME[1] - STAGE_AT[1], 3)]
        # The places after the piece: what comes over a piece put at a place is drawn over it.
        children = [{"name": "drawing", "picture": {"image": f"pictures/{g['drawing']}.png", "size": [STAGE, STAGE]}},
                    {"name": g["thing"], "position": home, "picture": {"image": f"pictures/{g['piece']}.png", "size": [size, size]},
                     "hitArea": {"circle": round(max(size, 1.2) / 2, 3)},
                     "burst": {"shape": "star", "count": 26, "speed": 4.5, "lifetime": 0.9, "size": 0.3, "colours": SPARKLE},
                     "scripts": [{"kind": "put_piece"}]},
                    {"name": "places", "children": places}]
        stages.append({"name": g["holder"], "active": False, "position": list(STAGE_AT), "children": children})
    first = round(make_listen.seconds(instruction_clip(name)) + 0.4, 2)
    return screen(name, [
        {"name": "stages", "children": stages},
        {"name": "progress", "position": [0, -4.1], "children": make_listen.stars(ROUND)},
        {"name": "game", "sounds": [{"clip": "sounds/try_again.wav", "voice": True, "volume": 0.7}],
         "scripts": [{"kind": "put_where", "fields": {
             "stages": "stages", "panel": "winPanel", "tryAgain": "game", "phrases": ROUND, "firstPhraseAfter": first,
             "progress": "progress", "hear": "hear"}}]},
        hear_button("put_where"),
    ], "put_where")


def write_all(out):
    make_games.write_scene(out / "PutIt.json", put_it(), "make_phrases.py")
    for g in PAIRS:
        make_games.write_scene(out / f"{g['scene']}.json", pairs(g), "make_phrases.py")
    for name, scene in (("HowMany", how_many()), ("Opposites", opposites()), ("WhereIs", where_is())):
        make_games.write_scene(out / f"{name}.json", scene, "make_phrases.py")
