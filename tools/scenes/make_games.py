"""Writes the browsing and game scenes: the letter carousel ("slider"), the paged picture cards ("slidebutton"),
the tap counter ("Count") and the three matching scenes, from the tables in content.py. make_levels.py calls it."""
import json

from content import ALPHABET, CARD_PAGES, CHEERS, GAME_DONE, INSTRUCTIONS, INVITE, INVITE_CLIP, MATCHES, alphabet_clip, instruction_clip
from fontmetrics import fit, tall_card_room, width

INK = "#2B3044"
# Deep enough to stand out on the cream cards; buttons pick white or dark text to suit their colour.
CARD_COLOURS = ["#E53935", "#1E88E5", "#2E7D32", "#E65100", "#8E24AA", "#00796B"]
HEADING = "#C43C00"
GREEN = "#2E7D32"
BLUE = "#1565C0"


TITLE_SIZE, TITLE_Y = 0.7, 3.75


def background(title):
    return [{"name": "background", "picture": {"image": "pictures/background.png", "size": [16, 9]}},
            {"name": "title", "position": [0, TITLE_Y], "label": {"text": title, "size": TITLE_SIZE, "colour": INK}}]


def controls(scene, title, size=TITLE_SIZE, y=TITLE_Y):
    """The house and the speaker, last in the scene: nothing of it, a celebration neither, is drawn over them or
    takes their presses."""
    return [home_button(), speaker(scene, title, size, y)]


SPEAKER_SIZE = 1.0


def speaker_x(title, size):
    return round(width(title, size) / 2 + 0.3 + SPEAKER_SIZE / 2, 3)


def speaker(scene, title, size, y):
    """The speaker just right of the centred title: it says the screen's instruction as the screen opens, and again
    on every tap."""
    x = speaker_x(title, size)
    return {"name": "speaker", "position": [x, y], "sounds": [{"clip": f"sounds/{instruction_clip(scene)}.wav", "voice": True}],
            "scripts": [{"kind": "say_instruction"}],
            "button": {"size": [SPEAKER_SIZE, SPEAKER_SIZE], "text": "", "colour": "#FFFFFF"},
            "children": [{"name": "icon", "picture": {"image": "pictures/speaking_head.png", "size": [0.78, 0.78]}}]}


# The way out of every activity: a house in the top-left corner, the same place in every scene, that goes back to
# the menu. It stays clear of the centred title and of whatever sits just right of it.
HOME_AT = [-7.25, 3.8]
HOME_SIZE = 1.2


def home_button():
    return {"name": "home", "position": HOME_AT, "scripts": [{"kind": "back_main"}],
            "button": {"size": [HOME_SIZE, HOME_SIZE], "text": "", "colour": "#FFFFFF",
                       "onClick": [{"node": "home", "kind": "back_main", "operation": "ToMain"}]},
            "children": [{"name": "house", "picture": {"image": "pictures/house.png", "size": [0.9, 0.9]}}]}


def picture_button(name, position, size, text, font, colour, clicks, picture):
    """A button with a picture at its face's left end and its text in the middle of the rest, so a child who cannot
    read yet sees where it goes: the house for the menu, the arrow for on."""
    w, h = size
    icon = round(h * 0.68, 3)
    end = h * 0.25   # the face's rounded end, which text keeps clear of
    icon_x = -w / 2 + end + icon / 2
    text_x = (icon_x + icon / 2 + 0.08 + w / 2 - end) / 2
    return {"name": name, "position": position,
            "button": {"size": list(size), "text": text, "fontSize": font, "colour": colour, "textOffset": [round(text_x, 3), 0], "onClick": clicks},
            "children": [{"name": "icon", "position": [round(icon_x, 3), 0], "picture": {"image": f"pictures/{picture}.png", "size": [icon, icon]}}]}


def arrow(name, x, y, kind, bank_field, bank, step_field, step, clip, size=1.6):
    """An arrow sprite; the left one is the right arrow mirrored."""
    return {"name": name, "position": [x, y], "scale": [-1 if step < 0 else 1, 1],
            "picture": {"image": "pictures/right_arrow.png", "size": [size, size]}, "hitArea": {"rect": [size, size]},
            "sounds": [{"clip": f"sounds/{clip}.wav"}],
            "scripts": [{"kind": kind, "fields": {bank_field: bank, step_field: step}}]}


def letters():
    cards = []
    for i in range(26):
        c = chr(ord("a") + i)
        # A card says its letter as it comes up, and again when tapped.
        # The card has no word, so it has no divider either: the letter stands in its middle.
        cards.append({"name": c, "picture": {"image": "pictures/card_plain.png", "size": [4.2, 5.4]}, "hitArea": {"rect": [4.2, 5.4]},
                      "sounds": [{"clip": f"sounds/letter_{c}.wav", "playOnBegin": True, "voice": True}],
                      "scripts": [{"kind": "say_word"}],
                      "children": [{"name": "letter", "position": [0, 0],
                                    "label": {"text": f"{c.upper()} {c}", "size": 2.2, "colour": CARD_COLOURS[i % 6]}}]})
    title = INSTRUCTIONS["slider"]
    return {"background": "#CFEFFF", "nodes": background(title) + [
        {"name": "bank", "position": [0, 0.2], "scripts": [{"kind": "bank_huruf"}], "children": cards},
        {"name": "arrows", "children": [
            arrow("prev", -5, 0.2, "control", "bankhuruf", "bank", "kontrol", -1, "swoosh"),
            arrow("next", 5, 0.2, "control", "bankhuruf", "bank", "kontrol", 1, "swoosh")]},
        # The first visit shows the way on: a tap on the arrow that brings the next letter.
        tap_hand(5, 0.2)] + controls("slider", title)}


def heading(letter, word):
    """ "B is for ball"; a word that only holds its letter says so ("X as in fox")."""
    return f"{letter.upper()} is for {word}" if word.startswith(letter) else f"{letter.upper()} as in {word}"


def card_text(name, text, size, colour, part, top=None):
    """Text on a picture card (3.4 × 4.4), as big as fits its place above or below the divider."""
    room_w, room_h, middle = tall_card_room(3.4, 4.4, part, top=top)
    text, size, y = fit(text, size, room_w, room_h)
    return {"name": name, "position": [0, round(middle + y, 3)], "label": {"text": text, "size": size, "colour": colour}}


def picture_cards():
    cards = []
    for i, (word, picture) in enumerate(ALPHABET):
        c = chr(ord("a") + i)
        cards.append({"name": c, "picture": {"image": "pictures/card_tall.png", "size": [3.4, 4.4]}, "hitArea": {"rect": [3.4, 4.4]},
                      "sounds": [{"clip": f"sounds/{alphabet_clip(i)}.wav", "playOnBegin": True, "voice": True}],
                      "scripts": [{"kind": "say_word"}],
                      "children": [
                          # The heading sits above the card and goes with it, so it always names the card shown.
                          {"name": "heading", "position": [0, 2.65], "label": {"text": heading(c, word), "size": 0.6, "colour": HEADING}},
                          {"name": "picture", "position": [0, 0.85], "picture": {"image": f"pictures/{picture}.png", "size": [1.8, 1.8]}},
                          # The letters under the picture, above the card's divider; the word below it.
                          card_text("letter", f"{c.upper()} {c}", 0.8, CARD_COLOURS[i % 6], "top", top=-0.1),
                          card_text("word", word, 0.5, INK, "bottom")]})

    def poster(name, title, items):
        # Up to six in two rows of three; seven or eight in a row of four over the rest, each row centred.
        if len(items) <= 6:
            spots = [(-4.5, 1.0), (0, 1.0), (4.5, 1.0), (-4.5, -1.5), (0, -1.5), (4.5, -1.5)]
        else:
            rows = [4, len(items) - 4]
            spots = [(round((i - (n - 1) / 2) * 3.4, 3), y) for n, y in zip(rows, (1.0, -1.5)) for i in range(n)]
        children = [{"name": "heading", "position": [0, 2.75], "label": {"text": title, "size": 0.6, "colour": HEADING}}]
        for (word, picture), (x, y) in zip(items, spots):
            # A tap on the picture or its word says the word.
            children.append({"name": word, "position": [x, y], "picture": {"image": f"pictures/{picture}.png", "size": [1.5, 1.5]},
                             "hitArea": {"rect": [2.4, 2.4]}, "sounds": [{"clip": f"sounds/{word}.wav", "voice": True}],
                             "scripts": [{"kind": "say_word"}],
                             "children": [{"name": "word", "position": [0, -1.05], "label": {"text": word, "size": 0.5, "colour": INK}}]})
        return {"name": name, "children": children}

    page0 = {"name": "alphabet", "children": [
        {"name": "cards", "position": [0, 0.1], "scripts": [{"kind": "bank_hurufi1"}], "children": cards},
        arrow("prev", -3.6, 0.1, "controli1", "bankhurufi1", "book/alphabet/cards", "kontroli1", -1, "swoosh", 1.3),
        arrow("next", 3.6, 0.1, "controli1", "bankhurufi1", "book/alphabet/cards", "kontroli1", 1, "swoosh", 1.3)]}
    posters = [poster(name, heading_text, items) for name, heading_text, items in CARD_PAGES]

    def page_button(name, x, text, step):
        # The arrow shows the way the pages go: on for Next, mirrored back for Back.
        b = picture_button(name, [x, -3.85], (2.8, 0.95), text, 0.45, BLUE,
                           [{"node": "book", "kind": "nxt_pre_button", "operation": "ChangeCar", "argument": step}], "forward")
        if step < 0:
            b["children"][0]["scale"] = [-1, 1]
        return b
    title = INSTRUCTIONS["slidebutton"]
    return {"background": "#CFEFFF", "nodes": background(title) + [
        {"name": "book", "scripts": [{"kind": "nxt_pre_button", "fields": {"NextBtn": "nextPage", "PretBtn": "prevPage"}}],
         "children": [page0] + posters},
        page_button("prevPage", -5.6, "Back", -1), page_button("nextPage", 5.6, "Next", 1),
        # The first visit shows what to do: a tap on the first card's picture, which says its word; the hand stays
        # clear of the card's letters under it.
        tap_hand(0.45, 1.45)] + controls("slidebutton", title)}


NUMBER_WORDS = ["one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten"]


def count():
    # The apple the count reaches hops and glows: its light is the node's own glow, drawn under the apple (a child),
    # as big as keeps it clear of the next apple at the top of a hop.
    apples = [{"name": f"apple{i + 1}", "position": [-4.8 + i * 2.4, 1.5], "glow": {"image": "pictures/halo.png", "size": [2.5, 2.5]},
               "children": [{"name": "apple", "picture": {"image": "pictures/apple.png", "size": [1.8, 1.8]}}]}
              for i in range(5)]
    title = INSTRUCTIONS["Count"]
    return {"background": "#CFEFFF", "nodes": background(title) + [
        {"name": "apples", "scripts": [{"kind": "count_hop", "fields": {"counter": "count"}}], "children": apples},
        # Each tap says the new number, so a child who cannot read numbers yet hears the count.
        {"name": "count", "position": [0, -0.6], "label": {"text": "0", "size": 1.7, "colour": HEADING},
         "sounds": [{"clip": f"sounds/{n}.wav", "voice": True} for n in NUMBER_WORDS],
         "scripts": [{"kind": "_score", "fields": {"score": 0, "ScoreText": "count"}}]},
        {"name": "tap", "position": [0, -2.5], "button": {"size": [4, 1.3], "text": "Tap!", "fontSize": 0.7, "colour": GREEN,
                                                          "onClick": [{"node": "count", "kind": "_score", "operation": "plus"}]}},
        # The first visit shows what to do: a tap on the button.
        tap_hand(0.6, -2.5)] + controls("Count", title)}


# The celebration lies along the top edge, from just right of the house to the right edge: the band that holds the
# title while the child plays. Pieces and targets stay below it, so whatever the watcher leaves out can still be
# dragged and placed once the celebration is up. The speaker stays where it is, over the ribbon, and the ribbon's
# own drawings keep clear of it: the cheer and Menu on its left, Next on its right.
RIBBON_AT = [0.7, 3.82]
# Where a game's celebration lies instead: in the band just under the title, so the title and its speaker stay in
# view and in reach; the game keeps what it shows below that band.
UNDER_TITLE_Y = 2.6
RIBBON_SIZE = [14.4, 1.3]
# Menu and Next are as tall as a finger needs (72 px at 1280 × 720, 0.9 units), with a little to spare.
RIBBON_BUTTON = [2.2, 0.92]
# The ribbon's rim (tools/svg/ribbon.svg), and what is kept clear around the speaker.
RIBBON_RIM = 0.25
AROUND_SPEAKER = 0.25
# The fewest units between two drawings on the ribbon.
RIBBON_GAP = 0.25


def celebration(name, owner, message, last, speaker_at, party=False, at=RIBBON_AT, invite=None, invite_clip=None, confetti=110):
    """The display shown when a level or game is done: a ribbon with a trophy, the cheer, confetti raining down over
    the scene, Menu and (unless it is the last scene) Next. Over the title it is laid out around the speaker at
    x = speaker_at; elsewhere (speaker_at None) it has the whole ribbon. With invite, a level's ribbon also holds
    that line in place of the cheer, and its script shows one or the other (level_cheer): the cheer and confetti
    wait until every piece of the level is placed."""
    def x_of(x):
        return round(x - at[0], 3)

    def button(key, x, text, colour, operation, picture):
        return picture_button(key, [x_of(x), 0], RIBBON_BUTTON, text, 0.48, colour, [{"node": owner, "kind": "exit", "operation": operation}], picture)

    left = at[0] - RIBBON_SIZE[0] / 2 + RIBBON_RIM
    right = at[0] + RIBBON_SIZE[0] / 2 - RIBBON_RIM
    if speaker_at is None:
        # No speaker to keep clear of: Next (or Menu, in the last scene) at the right end.
        speaker_left = speaker_right = right - RIBBON_BUTTON[0] - 2 * RIBBON_GAP
    else:
        speaker_left, speaker_right = speaker_at - SPEAKER_SIZE / 2 - AROUND_SPEAKER, speaker_at + SPEAKER_SIZE / 2 + AROUND_SPEAKER
    assert right - speaker_right >= RIBBON_BUTTON[0], f"no room for a button right of the speaker at {speaker_at}"

    # Left of the speaker, spread evenly: (key, width) in order.
    row = [("trophy", 1.1)] + ([("party", 1.0)] if party else []) + [("message", width(message, 0.8))] + ([] if last else [("menu", RIBBON_BUTTON[0])])
    gap = (speaker_left - left - sum(w for _, w in row)) / (len(row) + 1)
    assert gap >= RIBBON_GAP, f"the ribbon's cheer does not fit left of the speaker at {speaker_at}"
    x, spots = left, {}
    for key, w in row:
        x += gap
        spots[key] = x + w / 2
        x += w

    # Right of the speaker: Next, or Menu in the last scene, which has no Next.
    on_right = (speaker_right + right) / 2
    # Menu shows the house that leads home from every activity; Next an arrow on.
    buttons = [button("menu", spots.get("menu", on_right), "Menu", "#FF9800", "menu", "house")]
    if not last:
        # Next is the way on: the first focus of keys, a gamepad or a switch once the screen is done.
        next_button = button("next", on_right, "Next", GREEN, "next_level", "forward")
        next_button["button"]["wayOn"] = True
        buttons.append(next_button)
    popper = [{"name": "party", "position": [x_of(spots["party"]), 0], "picture": {"image": "pictures/party.png", "size": [1.0, 1.0]}}] if party else []
    # The fanfare and then the cheer's own words: what the ribbon prints, it says.
    # A voice, so it waits for the word still being said and nothing talks over it.
    sounds = [{"clip": f"sounds/{CHEERS[message]}.wav", "playOnBegin": invite is None, "voice": True}]
    burst = {"shape": "confetti", "count": confetti, "speed": 7, "lifetime": 2.2, "size": 0.26, "playOnBegin": invite is None}
    scripts = [{"kind": "exit"}]
    invitation = []
    if invite is not None:
        # The invitation takes the cheer's place, from the ribbon's left end to the first button.
        room_left = left + gap
        room_right = (spots["menu"] if "menu" in spots else on_right) - RIBBON_BUTTON[0] / 2 - gap
        text, size, y = fit(invite, 0.6, room_right - room_left, RIBBON_SIZE[1] - 2 * RIBBON_RIM)
        invitation = [{"name": "invite", "active": False, "position": [x_of((room_left + room_right) / 2), y],
                       "label": {"text": text, "size": size, "colour": HEADING}}]
        sounds.append({"clip": f"sounds/{invite_clip}.wav", "voice": True})
        scripts.append({"kind": "level_cheer"})
    ribbon = {"name": name, "active": False, "position": list(at), "hitArea": {"rect": RIBBON_SIZE},
            "sounds": sounds, "burst": burst, "scripts": scripts,
            "children": [
                {"name": "card", "picture": {"image": "pictures/ribbon.png", "size": RIBBON_SIZE}},
                {"name": "trophy", "position": [x_of(spots["trophy"]), 0.02], "picture": {"image": "pictures/trophy.png", "size": [1.1, 1.1]}},
            ] + popper + [
                {"name": "message", "position": [x_of(spots["message"]), 0], "label": {"text": message, "size": 0.8, "colour": HEADING}},
            ] + invitation + buttons}
    if invite is not None:
        # Neither the cheer nor the invitation shows until the script has looked at the pieces.
        for child in ribbon["children"]:
            if child["name"] in ("trophy", "party", "message"):
                child["active"] = False
    return ribbon


def hand(x, y, reach, ghost, size):
    """A pointing hand that carries a faint copy of a piece from its home (x, y) to its place, again and again, and
    leaves after five seconds; only on the first visit to its scene in a run. ghost is the piece's picture node."""
    faint = dict(ghost, name="ghost")
    faint["picture"] = dict(ghost["picture"], tint="#FFFFFF88")
    return {"name": "hint", "position": [round(x, 3), round(y, 3)],
            "sway": {"reach": [round(reach[0], 3), round(reach[1], 3)], "period": 2.4, "carry": True},
            "scripts": [{"kind": "hint_once"}, {"kind": "anim_hand_"}],
            "children": [faint, {"name": "hand", "position": [round(0.25 * size, 3), round(-0.4 * size, 3)],
                                 "picture": {"image": "pictures/hand.png", "size": [1.1, 1.1]}}]}


# Where the hand picture's fingertip lies from its middle, at 1.1 across (tools/svg hand: the finger points up, a
# little left of the middle); the tapping hand lies this far under the spot it taps, and nudges up onto it.
FINGERTIP = (-0.1, 0.5)
TAP_REACH = 0.3


def tap_hand(x, y, shown_by_game=False):
    """A pointing hand that taps a spot (x, y) again and again, and leaves after five seconds; only on the first visit
    to its scene in a run. A screen that learns the spot only as it plays (the listening games) has it hidden, and
    shows it there itself on a first visit."""
    node = {"name": "hint", "position": [round(x, 3), round(y, 3)],
            "sway": {"reach": [0, TAP_REACH], "period": 1.0},
            "scripts": ([] if shown_by_game else [{"kind": "hint_once"}]) + [{"kind": "anim_hand_"}],
            "children": [{"name": "hand", "position": [-FINGERTIP[0], round(-FINGERTIP[1] - TAP_REACH, 3)],
                          "picture": {"image": "pictures/hand.png", "size": [1.1, 1.1]}}]}
    if shown_by_game:
        node["active"] = False
    return node


def match(m, last):
    xs = [-6.0, -3.0, 0.0, 3.0, 6.0]
    # The outlines' row, its top under the celebration's band.
    outline_y = 0.85
    order = [2, 4, 0, 1, 3]   # where each shape waits: never under its own outline
    # Each outline is its shape's solid shadow, as big as the shape.
    # An outline lights up while its shape held over it would snap, and a moment after the shape's second miss, as a
    # level's place does: the light is drawn over the node's own silhouette and under its child, the same
    # silhouette again, so it shines around the shape the child looks for.
    outlines = [{"name": item, "position": [x, outline_y], "picture": {"image": f"pictures/shadows/{item}.png", "size": [2.1, 2.1]},
                 "glow": {"image": "pictures/glow.png", "size": [2.73, 2.73]},
                 "children": [{"name": "shadow", "picture": {"image": f"pictures/shadows/{item}.png", "size": [2.1, 2.1]}}]}
                for (item, _), x in zip(m["items"], xs)]
    shapes = []
    for i, (item, clip) in enumerate(m["items"]):
        shapes.append({"name": item, "position": [xs[order[i]], -2.6], "picture": {"image": f"pictures/{item}.png", "size": [2.1, 2.1]},
                       "hitArea": {"circle": 1.05}, "sounds": [{"clip": f"sounds/{clip}.wav", "voice": True}],
                       "burst": {"shape": "star", "count": 26, "speed": 4.5, "lifetime": 0.9, "size": 0.36},
                       "scripts": [{"kind": m["kind"], "fields": {"correctForm": f"outlines/{item}", "ps1": f"shapes/{item}"}}]})
    first = shapes[0]
    hint = hand(first["position"][0], first["position"][1], (xs[0] - first["position"][0], outline_y - first["position"][1]),
                {"picture": first["picture"]}, 2.1)
    title = INSTRUCTIONS[m["scene"]]
    return {"background": "#CFEFFF", "nodes": background(title) + [
        {"name": "outlines", "children": outlines},
        hint,
        {"name": "shapes", "children": shapes},
        # The tally's node is found by its name; its first child is the win display, which cheers only once every
        # shape is placed and until then asks the child to do the last ones (level_cheer).
        {"name": "winner", "scripts": [{"kind": m["tally"], "fields": {"myAns": "outlines"}}], "children": [
            celebration("winDisplay", "winner/winDisplay", GAME_DONE, last, speaker_x(title, TITLE_SIZE), at=[RIBBON_AT[0], UNDER_TITLE_Y],
                        invite=INVITE, invite_clip=INVITE_CLIP)]}]
        + controls(m["scene"], title)}


GAMES = ["Count", "Match1", "Match2", "Match3"]


def write_scene(path, scene, tool):
    """Writes a scene, its first field naming the script that made it (tools/scenes/<tool>), so nobody edits it by hand."""
    path.write_text(json.dumps({"generatedBy": f"tools/scenes/{tool}", **scene}, indent=1) + "\n")


def write_all(out):
    write_scene(out / "slider.json", letters(), "make_games.py")
    write_scene(out / "slidebutton.json", picture_cards(), "make_games.py")
    write_scene(out / "Count.json", count(), "make_games.py")
    for i, m in enumerate(MATCHES):
        # The last matching game leads back to the menu only: the scene after it is the first level.
        write_scene(out / f"{m['scene']}.json", match(m, i == len(MATCHES) - 1), "make_games.py")
