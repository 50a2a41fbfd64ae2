"""What every drag-and-snap level teaches: its scene, title, target style and items, in piece order.

Each item is (word on the card, picture, spoken clip). Pictures are assets/pictures/<picture>.png and clips
assets/sounds/<clip>.wav; tools/make-pictures.sh and tools/make-sounds.sh make them. The piece kinds of a group are
numbered in the order of its items (L6_ob1 is the first item of L6), so the order below is the order of the kinds.
"""

# target styles: "card" = a word card with a picture slot, "shadow" = the picture's own silhouette with its word
GROUPS = [
    # ---- unit 1: first words ("Level1") ----
    dict(group="L1", scene="Level1", title="Drag each picture to its word!", target="card",
         items=[("apple", "apple", "apple"), ("banana", "banana", "banana"), ("cat", "cat", "cat"),
                ("dog", "dog", "dog"), ("fish", "fish", "fish")]),
    dict(group="L5", scene="Colours", title="Put each colour on its name!", target="card",
         items=[("red", "red_circle", "red"), ("blue", "blue_circle", "blue"), ("green", "green_circle", "green"),
                ("yellow", "yellow_circle", "yellow"), ("orange", "orange_circle", "orange"),
                ("purple", "purple_circle", "purple")]),
    dict(group="L7", scene="Fruit", title="Fruit and vegetables: find each shadow!", target="shadow",
         items=[("grapes", "grapes", "grapes"), ("orange", "tangerine", "orange"), ("pear", "pear", "pear"),
                ("cherries", "cherries", "cherries"), ("strawberry", "strawberry", "strawberry"),
                ("lemon", "lemon", "lemon"), ("watermelon", "watermelon", "watermelon"),
                ("pineapple", "pineapple", "pineapple"), ("carrot", "carrot", "carrot"), ("corn", "corn", "corn"),
                ("tomato", "tomato", "tomato"), ("potato", "potato", "potato")]),
    dict(group="L6", scene="Farm", title="Farm animals: find each shadow!", target="shadow",
         items=[("cow", "cow", "cow"), ("pig", "pig", "pig"), ("horse", "horse", "horse"),
                ("sheep", "sheep", "sheep"), ("duck", "duck", "duck"), ("chicken", "chicken", "chicken"),
                ("goat", "goat", "goat"), ("rabbit", "rabbit", "rabbit"), ("donkey", "donkey", "donkey"),
                ("turkey", "turkey", "turkey"), ("goose", "goose", "goose"), ("chick", "chick", "chick")]),
    dict(group="s1_4", scene="Numbers", title="Put each number on its word!", target="card",
         items=[("one", "keycap_1", "one"), ("two", "keycap_2", "two"), ("three", "keycap_3", "three"),
                ("four", "keycap_4", "four"), ("five", "keycap_5", "five"), ("six", "keycap_6", "six"),
                ("seven", "keycap_7", "seven"), ("eight", "keycap_8", "eight"), ("nine", "keycap_9", "nine"),
                ("ten", "keycap_10", "ten")]),
    dict(group="s1_3", scene="Letters", title="Put each letter on its picture!", target="letter",
         items=[("apple", "apple", "a_apple"), ("ball", "ball", "b_ball"), ("cat", "cat", "c_cat"),
                ("dog", "dog", "d_dog"), ("egg", "egg", "e_egg"), ("fish", "fish", "f_fish"),
                ("grapes", "grapes", "g_grapes"), ("hat", "hat", "h_hat"), ("ice cream", "ice_cream", "i_ice_cream"),
                ("juice", "juice", "j_juice"), ("kite", "kite", "k_kite"), ("lion", "lion", "l_lion"),
                ("moon", "moon", "m_moon")]),
    # ---- unit 2: actions ("Level2") ----
    dict(group="L2", scene="Moves", title="Put each action on its word!", target="card",
         items=[("wave", "waving_hand", "wave"), ("swim", "person_swimming", "swim"), ("fly", "dove", "fly"),
                ("dance", "woman_dancing", "dance"), ("cry", "crying_face", "cry"), ("clap", "clapping_hands", "clap_hands"),
                ("climb", "person_climbing", "climb")]),
    dict(group="L3", scene="Actions", title="Match each picture to its action!", target="card",
         items=[("pour", "pouring_liquid", "pour"), ("rain", "cloud_rain", "rain"), ("read", "open_book", "read"),
                ("run", "person_running", "run"), ("write", "writing_hand", "write"), ("ride", "person_biking", "ride")]),
    dict(group="L4", scene="DoIt", title="Match each picture, then do it too!", target="card",
         items=[("stand up", "person_standing", "stand_up"), ("touch your nose", "nose", "touch_your_nose"),
                ("close your eyes", "sleeping_face", "close_your_eyes"),
                ("raise your hand", "person_raising_hand", "raise_your_hand")]),
    dict(group="s1_5", scene="Sea", title="Find each sea animal's shadow!", target="shadow",
         items=[("octopus", "octopus", "octopus"), ("crab", "crab", "crab"), ("whale", "whale", "whale"),
                ("dolphin", "dolphin", "dolphin"), ("turtle", "turtle", "turtle"), ("shark", "shark", "shark")]),
    # ---- unit 3: things around us ("Level3") ----
    dict(group="L8", scene="Transport", title="Put each vehicle on its word!", target="card",
         items=[("car", "car", "car"), ("bus", "bus", "bus"), ("train", "train", "train"), ("boat", "sailboat", "boat")]),
    dict(group="L8a", scene="Level3", title="Put the weather on its word!", target="card",
         items=[("sun", "sun", "sun"), ("cloud", "cloud", "cloud"), ("snow", "snowman", "snow")]),
    dict(group="L8b", scene="Clothes", title="Put each thing we wear on its word!", target="card",
         items=[("shirt", "t_shirt", "shirt"), ("hat", "hat", "hat"), ("shoe", "shoe", "shoe")]),
    dict(group="L8c", scene="Toys", title="Put each toy on its word!", target="card",
         items=[("ball", "ball", "ball"), ("kite", "kite", "kite"), ("teddy bear", "teddy_bear", "teddy_bear")]),
    dict(group="s1_7", scene="School", title="Put each school thing on its word!", target="card",
         items=[("book", "open_book", "book"), ("pencil", "pencil", "pencil"), ("crayon", "crayon", "crayon"),
                ("scissors", "scissors", "scissors"), ("ruler", "ruler", "ruler"), ("bag", "backpack", "bag"),
                ("notebook", "notebook", "notebook"), ("paintbrush", "paintbrush", "paintbrush"),
                ("globe", "globe", "globe"), ("bell", "bell", "bell")]),
    dict(group="s1_8", scene="Food", title="Put each food on its word!", target="card",
         items=[("bread", "bread", "bread"), ("cheese", "cheese", "cheese"), ("egg", "egg", "egg"),
                ("milk", "milk", "milk"), ("rice", "rice", "rice"), ("cake", "cake", "cake"),
                ("cookie", "cookie", "cookie"), ("pizza", "pizza", "pizza"), ("soup", "soup", "soup"),
                ("honey", "honey", "honey")]),
    dict(group="s1_9", scene="Home", title="Put each thing at home on its word!", target="card",
         items=[("bed", "bed", "bed"), ("chair", "chair", "chair"), ("door", "door", "door"),
                ("window", "window", "window"), ("sofa", "sofa", "sofa"), ("clock", "clock", "clock"),
                ("key", "key", "key"), ("bath", "bathtub", "bath"), ("toothbrush", "toothbrush", "toothbrush"),
                ("mirror", "mirror", "mirror")]),
    dict(group="s1_10", scene="Nature", title="Put each thing in nature on its word!", target="card",
         items=[("tree", "tree", "tree"), ("flower", "flower", "flower"), ("leaf", "leaf", "leaf"),
                ("moon", "moon", "moon"), ("star", "star", "star"), ("rainbow", "rainbow", "rainbow"),
                ("mountain", "mountain", "mountain"), ("mushroom", "mushroom", "mushroom"),
                ("butterfly", "butterfly", "butterfly"), ("bee", "bee", "bee")]),
]

# The pair without a watcher: each animal goes to its home.
HOMES = dict(scene="Level2", title="Take each animal to its home!",
             items=[("kind", "Hare", "rabbit", "rabbit", "hole", "The rabbit lives in a hole."),
                    ("kind", "Koala", "koala", None, "tree", "The koala lives in a tree.")])

# Scene list: the menu opens the first scene of each unit ("Level1", "Level2", "Level3" by name); "next" walks
# through a unit from few pieces to many, and the unit's last level celebrates the whole unit and leads back to
# the menu. So each unit opens with its fewest pieces: the homes (two) open unit 2, the weather (three) unit 3.
UNITS = [
    ["Level1", "Colours", "Numbers", "Farm", "Fruit", "Letters"],
    ["Level2", "DoIt", "Actions", "Sea", "Moves"],
    ["Level3", "Clothes", "Toys", "Transport", "School", "Food", "Home", "Nature"],
]

# What a celebration says while pieces of its level are still at home, and at the end of a unit.
INVITE = "Great! Can you place the last ones?"
UNIT_DONE = "You finished them all!"
# Said as a sentence, as an instruction is: with no sparkle after it.
INVITE_CLIP = "say_great_can_you_place_the_last_ones"


# The picture carousel: a word and its picture for every letter, A to Z.
ALPHABET = [("apple", "apple"), ("ball", "ball"), ("cat", "cat"), ("dog", "dog"), ("egg", "egg"), ("fish", "fish"),
            ("grapes", "grapes"), ("hat", "hat"), ("ice cream", "ice_cream"), ("juice", "juice"), ("kite", "kite"),
            ("lion", "lion"), ("moon", "moon"), ("nose", "nose"), ("octopus", "octopus"), ("pig", "pig"),
            ("queen", "crown"), ("rabbit", "rabbit"), ("sun", "sun"), ("tree", "tree"), ("umbrella", "umbrella"),
            ("violin", "violin"), ("watermelon", "watermelon"), ("fox", "fox"), ("yo-yo", "yo_yo"), ("zebra", "zebra")]

# The matching scenes: shapes to drag onto their shadows, one scene per match-piece kind. Each item is (picture,
# spoken clip): a shape says its own name as it lands.
MATCHES = [
    dict(scene="Match1", kind="MATCH1", tally="winner1", title="Put each shape on its shadow!",
         items=[("red_circle", "circle"), ("orange_square", "square"), ("red_triangle", "triangle"), ("star", "star"),
                ("red_heart", "heart")]),
    dict(scene="Match2", kind="MATCH2", tally="_winner2", title="Put each animal on its shadow!",
         items=[("cat", "cat"), ("dog", "dog"), ("cow", "cow"), ("pig", "pig"), ("duck", "duck")]),
    dict(scene="Match3", kind="MATCH3", tally="_winner3", title="Put each fruit on its shadow!",
         items=[("apple", "apple"), ("banana", "banana"), ("pear", "pear"), ("lemon", "lemon"), ("cherries", "cherries")]),
]


def alphabet_clip(i):
    """The spoken clip of the picture card for letter i: the letter, then its word."""
    word = ALPHABET[i][0]
    return f"{chr(ord('a') + i)}_{word.replace(' ', '_').replace('-', '_')}"


def pictures():
    names = {p for g in GROUPS for _, p, _ in g["items"]} | {i[2] for i in HOMES["items"]} | {i[4] for i in HOMES["items"]}
    names |= {p for _, p in ALPHABET} | {p for m in MATCHES for p, _ in m["items"]}
    return sorted(names)


def shadows():
    """The pictures drawn as solid silhouettes (assets/pictures/shadows/<picture>.png, made by tools/make-shadows.sh):
    the places of the shadow levels and the outlines of the matching games."""
    names = {p for g in GROUPS if g["target"] == "shadow" for _, p, _ in g["items"]}
    names |= {p for m in MATCHES for p, _ in m["items"]}
    return sorted(names)


# ---- picture sources ----
# Which artwork makes each picture assets/pictures/<picture>.png: "noto:<icon>" is a Noto emoji (an icon of the
# pinned @iconify-json/noto, named as in its icons.json), rendered at 256 x 256; "svg:<drawing>" is
# tools/svg/<drawing>.svg, rendered at the size written in it, where <noto icon="..."/> places a Noto emoji inside a
# drawing. tools/make-pictures.sh makes every picture listed here, and stops if the game names one that is not.
PICTURE_SOURCES = {
    # the menu, the buttons and the celebrations
    "star": "noto:star", "trophy": "noto:trophy", "party": "noto:party-popper", "house": "noto:house",
    "right_arrow": "noto:right-arrow", "hand": "noto:backhand-index-pointing-up", "speaker": "noto:speaker-high-volume",
    "speaking_head": "noto:speaking-head", "speaker_off": "noto:muted-speaker", "ear": "noto:ear",
    "child": "svg:child",
    # the cards, places and backdrops, drawn for the game
    "card": "svg:card", "card_tall": "svg:card_tall", "card_plain": "svg:card_plain", "panel": "svg:panel",
    "ribbon": "svg:ribbon", "background": "svg:background", "slot": "svg:slot",
    "glow": "svg:glow", "halo": "svg:halo", "white": "svg:white", "tile": "svg:tile", "forward": "svg:forward",
    # the words' pictures, A to Z
    "apple": "noto:red-apple", "backpack": "noto:backpack", "ball": "noto:soccer-ball", "banana": "noto:banana",
    "bathtub": "noto:bathtub", "bed": "noto:bed", "bee": "noto:honeybee", "bell": "noto:bell",
    "blue_circle": "noto:blue-circle", "bread": "noto:bread", "bus": "noto:bus", "butterfly": "noto:butterfly",
    "cake": "noto:birthday-cake", "car": "noto:automobile", "carrot": "noto:carrot", "cat": "noto:cat-face",
    "chair": "noto:chair", "cheese": "noto:cheese-wedge", "cherries": "noto:cherries", "chick": "noto:baby-chick",
    "chicken": "noto:rooster", "clapping_hands": "noto:clapping-hands", "clock": "noto:alarm-clock",
    "cloud": "noto:cloud", "cloud_rain": "noto:cloud-with-rain", "cookie": "noto:cookie", "corn": "noto:ear-of-corn",
    "cow": "noto:cow", "crab": "noto:crab", "crayon": "noto:crayon", "crown": "noto:crown",
    "crying_face": "noto:loudly-crying-face", "dog": "noto:dog-face", "dolphin": "noto:dolphin",
    "donkey": "noto:donkey", "door": "noto:door", "dove": "noto:dove", "duck": "noto:duck", "eagle": "noto:eagle",
    "egg": "noto:egg", "fish": "noto:fish", "flower": "noto:tulip", "fox": "noto:fox",
    "globe": "noto:globe-showing-europe-africa", "goat": "noto:goat", "goose": "noto:goose", "grapes": "noto:grapes",
    "green_circle": "noto:green-circle", "hat": "noto:womans-hat", "hole": "noto:hole", "honey": "noto:honey-pot",
    "horse": "noto:horse", "ice_cream": "noto:soft-ice-cream", "igloo": "svg:igloo", "juice": "noto:beverage-box",
    "key": "noto:key", "keycap_1": "noto:keycap-1", "keycap_2": "noto:keycap-2", "keycap_3": "noto:keycap-3",
    "keycap_4": "noto:keycap-4", "keycap_5": "noto:keycap-5", "keycap_6": "noto:keycap-6", "keycap_7": "noto:keycap-7",
    "keycap_8": "noto:keycap-8", "keycap_9": "noto:keycap-9", "keycap_10": "noto:keycap-10", "kite": "noto:kite",
    "koala": "noto:koala", "leaf": "noto:maple-leaf", "lemon": "noto:lemon", "lion": "noto:lion",
    "map": "noto:world-map", "milk": "noto:glass-of-milk", "mirror": "noto:mirror", "moon": "noto:crescent-moon",
    "mountain": "noto:mountain", "mushroom": "noto:brown-mushroom", "nest": "noto:nest-with-eggs", "nose": "noto:nose",
    "notebook": "noto:notebook", "octopus": "noto:octopus", "open_book": "noto:open-book",
    "orange_circle": "noto:orange-circle", "orange_square": "noto:orange-square", "paintbrush": "noto:paintbrush",
    "pear": "noto:pear", "pencil": "noto:pencil", "person_biking": "noto:person-biking",
    "person_climbing": "noto:person-climbing", "person_in_bed": "noto:person-in-bed",
    "person_raising_hand": "noto:person-raising-hand", "person_running": "noto:person-running",
    "person_standing": "noto:person-standing", "person_swimming": "noto:person-swimming",
    "person_walking": "noto:person-walking", "pig": "noto:pig", "pineapple": "noto:pineapple", "pizza": "noto:pizza",
    "potato": "noto:potato", "pouring_liquid": "noto:pouring-liquid", "purple_circle": "noto:purple-circle",
    "queen": "noto:princess", "rabbit": "noto:rabbit", "rainbow": "noto:rainbow", "red_circle": "noto:red-circle",
    "red_heart": "noto:red-heart", "red_triangle": "noto:red-triangle-pointed-up", "rice": "noto:cooked-rice",
    "ruler": "noto:straight-ruler", "sailboat": "noto:sailboat", "scissors": "noto:scissors", "shark": "noto:shark",
    "sheep": "noto:ewe", "shoe": "noto:running-shoe", "sleeping_face": "noto:sleeping-face",
    "snow": "noto:cloud-with-snow", "snowman": "noto:snowman", "sofa": "noto:couch-and-lamp", "soup": "svg:soup",
    "strawberry": "noto:strawberry", "sun": "noto:sun", "t_shirt": "noto:t-shirt", "tangerine": "noto:tangerine",
    "teddy_bear": "noto:teddy-bear", "tomato": "noto:tomato", "toothbrush": "noto:toothbrush",
    "train": "noto:locomotive", "tree": "noto:deciduous-tree", "turkey": "noto:turkey", "turtle": "noto:turtle",
    "umbrella": "noto:umbrella", "violin": "noto:violin", "watermelon": "noto:watermelon",
    "waving_hand": "noto:waving-hand", "whale": "noto:spouting-whale", "window": "noto:window",
    "woman_dancing": "noto:woman-dancing", "writing_hand": "noto:writing-hand", "yellow_circle": "noto:yellow-circle",
    "yo_yo": "noto:yo-yo", "zebra": "noto:zebra",
    # "do it": each action being done
    "touch_nose": "svg:touch_nose", "eyes_closed": "noto:relieved-face", "stand_up": "svg:stand_up",
    # my body
    "head": "noto:child", "eyes": "noto:eyes", "mouth": "noto:mouth", "raised_hand": "noto:raised-hand",
    "arm": "noto:flexed-biceps", "leg": "noto:leg", "foot": "noto:foot",
    # my family
    "mum": "noto:woman", "dad": "noto:man", "baby": "noto:baby", "brother": "noto:boy", "sister": "noto:girl",
    "grandma": "noto:old-woman", "grandpa": "noto:old-man",
    # feelings
    "happy": "noto:grinning-face", "sad": "noto:frowning-face", "angry": "noto:angry-face",
    "scared": "noto:fearful-face", "tired": "noto:yawning-face",
    # more colours: pink, grey and white drawn as the Noto coloured circles are
    "pink_circle": "svg:pink_circle", "gray_circle": "svg:gray_circle", "black_circle": "noto:black-circle",
    "white_circle": "svg:white_circle", "brown_circle": "noto:brown-circle",
    # clothes, toys, weather
    "dress": "noto:dress", "socks": "noto:socks", "coat": "noto:coat", "pants": "noto:jeans", "gloves": "noto:gloves",
    "scarf": "noto:scarf", "puzzle": "noto:puzzle-piece", "drum": "noto:drum", "balloon": "noto:balloon",
    "robot": "noto:robot", "wind": "noto:wind-face", "storm": "noto:cloud-with-lightning-and-rain",
}


def named_pictures(root=None):
    """Every picture the game names: the tables above, and each pictures/<name>.png that a scene, a house ad, the
    game's code or a tool names (a shadow is made from the picture of its name)."""
    import pathlib
    import re
    root = pathlib.Path(root) if root else pathlib.Path(__file__).resolve().parents[2]
    names = set(pictures()) | set(shadows())
    files = [*(root / "assets" / "scenes").glob("*.json"), *(root / "assets" / "ads").glob("*.json"),
             *(root / "src").rglob("*.cs"), *(root / "tools").glob("*.sh")]
    for f in files:
        text = f.read_text(encoding="utf-8")
        if f.suffix == ".cs":   # what the code names, not what its comments tell of
            text = "\n".join(line for line in text.splitlines() if not line.lstrip().startswith("//"))
        names |= set(re.findall(r"pictures/(?:shadows/)?([a-z0-9_]+)\.png", text))
    return sorted(names)


def unsourced_pictures(root=None):
    return [n for n in named_pictures(root) if n not in PICTURE_SOURCES]


# ---- where each word is taught ----
# A teacher's check reads this (tests/Game/ContentTests.cs; tools/contact-sheet.sh draws it): every word of every
# level, picture card and game, with its picture, its spoken clip and the scene that must show it. "shows" says how:
#   "card"    a level's card holds the word and says the clip; a piece shows the picture, says it, and goes there
#   "letter"  a letter level's card holds the word and the picture; a letter tile says the clip and goes there
#   "home"    a piece shows the animal (and says its clip, if it has one) and goes to the home that shows the
#             home's picture and holds and says its sentence
#   "picture card"  a card of the paged picture cards shows the picture, holds the word and says the clip
#   "listen"  a choice of a listening game shows the picture and says the clip
#   "match"   a shape shows the picture, says the clip and goes onto its outline, the picture's shadow
def teaching():
    taught = []
    for g in GROUPS:
        for word, picture, clip in g["items"]:
            taught.append(dict(scene=g["scene"], shows="letter" if g["target"] == "letter" else "card", word=word,
                               picture=picture, clip=clip))
    for _, _, picture, clip, home, sentence in HOMES["items"]:
        taught.append(dict(scene=HOMES["scene"], shows="home", word=picture, picture=picture, clip=clip, home=home,
                           sentence=sentence, sentence_clip=sentence_clip(sentence)))
    for i, (word, picture) in enumerate(ALPHABET):
        taught.append(dict(scene="slidebutton", shows="picture card", word=word, picture=picture, clip=alphabet_clip(i)))
    for unit in range(len(UNITS)):
        for word, picture, clip, _ in unit_words(unit):
            taught.append(dict(scene=f"Listen{unit + 1}", shows="listen", word=word, picture=picture, clip=clip))
    for m in MATCHES:
        for picture, clip in m["items"]:
            taught.append(dict(scene=m["scene"], shows="match", word=clip, picture=picture, clip=clip))
    return taught


# What each screen says aloud when it opens, and again when the child taps the speaker beside its title: what to do
# with the hands, in words a four-year-old knows. The menu greets the child instead.
INSTRUCTIONS = {
    "main": "Hello! Tap a game to play.",
    "name": "Type your name, then tap Save.",
    "parents": "This page is for grown-ups.",
    "slider": "Tap the arrows to see the letters.",
    "slidebutton": "Tap a picture to hear its word.",
    "Count": "Tap the button for each apple.",
    "Match1": "Drag each shape onto its shadow.",
    "Match2": "Drag each animal onto its shadow.",
    "Match3": "Drag each fruit onto its shadow.",
    "Level1": "Drag each picture onto its word.",
    "Colours": "Drag each colour onto its name.",
    "Fruit": "Drag each picture onto its shadow.",
    "Farm": "Drag each animal onto its shadow.",
    "Numbers": "Drag each number onto its word.",
    "Letters": "Drag each letter onto its picture.",
    "Moves": "Drag each picture onto its word.",
    "Actions": "Drag each picture onto its word.",
    "DoIt": "Drag each picture onto its words.",
    "Sea": "Drag each sea animal onto its shadow.",
    "Level2": "Drag each animal to its home.",
    "Level3": "Drag each picture onto its word.",
    "Transport": "Drag each picture onto its word.",
    "Clothes": "Drag each picture onto its word.",
    "Toys": "Drag each toy onto its word.",
    "School": "Drag each picture onto its word.",
    "Food": "Drag each picture onto its word.",
    "Home": "Drag each picture onto its word.",
    "Nature": "Drag each picture onto its word.",
    "Listen1": "Listen, then tap the picture you hear.",
    "Listen2": "Listen, then tap the picture you hear.",
    "Listen3": "Listen, then tap the picture you hear.",
}


def unit_words(unit):
    """The words of a unit as the listening game asks for them: (word, picture, spoken clip, scene), one picture per
    word and one word per picture, the first of each in the unit's scene order. A letter card's clip says its letter
    first ("A... apple"), so its word is said by the plain word's clip; the homes' animals say their own name."""
    by_scene = {g["scene"]: g for g in GROUPS}
    words, seen = [], set()
    for scene in UNITS[unit]:
        if scene == HOMES["scene"]:
            items = [(picture, picture, clip or picture) for _, _, picture, clip, _, _ in HOMES["items"]]
        else:
            g = by_scene[scene]
            items = [(w, p, w.replace(" ", "_") if g["target"] == "letter" else c) for w, p, c in g["items"]]
        for word, picture, clip in items:
            if word in seen or picture in seen:
                continue
            seen |= {word, picture}
            words.append((word, picture, clip, scene))
    return words


def instruction_clip(scene):
    """The clip of a screen's instruction; screens that say the same share it: "say_drag_each_picture_onto_its_word"."""
    words = "".join(c if c.isalnum() else " " for c in INSTRUCTIONS[scene].lower()).split()
    return "say_" + "_".join(words)


def sentence_clip(sentence):
    """The clip of a home's sentence, said when the home is tapped: "the_rabbit_lives_in_a_hole"."""
    return "_".join("".join(c if c.isalnum() else " " for c in sentence.lower()).split())


def clips():
    names = {c for g in GROUPS for _, _, c in g["items"]} | {i[3] for i in HOMES["items"] if i[3]}
    names |= {sentence_clip(i[5]) for i in HOMES["items"]} | {c for m in MATCHES for _, c in m["items"]}
    names.add(INVITE_CLIP)
    names |= {f"letter_{chr(ord('a') + i)}" for i in range(26)} | {alphabet_clip(i) for i in range(26)}
    names |= {instruction_clip(scene) for scene in INSTRUCTIONS}
    names |= {c for unit in range(len(UNITS)) for _, _, c, _ in unit_words(unit)}
    return sorted(names)


# Clips whose name cannot simply be read out ("clap" itself is the hand-clap sound effect).
SPOKEN = {"clap_hands": "clap", **{f"letter_{c}": c.upper() for c in "abcdefghijklmnopqrstuvwxyz"},
          **{instruction_clip(scene): text for scene, text in INSTRUCTIONS.items()},
          **{sentence_clip(i[5]): i[5] for i in HOMES["items"]}, INVITE_CLIP: INVITE}


def spoken(clip):
    """What a clip says: "a_apple" says "A... apple", "stand_up" says "stand up", an instruction or a home its sentence."""
    if clip in SPOKEN:
        return SPOKEN[clip]
    parts = clip.split("_")
    if len(parts[0]) == 1 and len(parts) > 1:
        return f"{parts[0].upper()}... {' '.join(parts[1:])}"
    return " ".join(parts)


if __name__ == "__main__":
    import sys
    what = sys.argv[1] if len(sys.argv) > 1 else "pictures"
    if what == "pictures":
        print("\n".join(pictures()))
    elif what == "shadows":
        print("\n".join(shadows()))
    elif what == "teaching":
        import json
        print(json.dumps(teaching(), indent=1))
    elif what == "picture-sources":
        # name<TAB>source for make-pictures.sh, which makes them all; none missing that the game names.
        missing = unsourced_pictures()
        if missing:
            sys.exit("pictures the game names but PICTURE_SOURCES lacks: " + " ".join(missing))
        for name, source in sorted(PICTURE_SOURCES.items()):
            print(f"{name}\t{source}")
    else:
        for c in clips():
            print(f"{c}\t{spoken(c)}")
