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
    else:
        for c in clips():
            print(f"{c}\t{spoken(c)}")
