"""What every drag-and-snap level teaches: its scene, title, target style and items, in piece order.

Each item is (word on the card, picture, spoken clip). Pictures are assets/pictures/<picture>.png and clips
assets/sounds/<clip>.wav; tools/make-pictures.sh and tools/make-sounds.sh make them. The piece kinds of a group are
numbered in the order of its items (L6_ob1 is the first item of L6), so the order below is the order of the kinds.
"""

# target styles: "card" = a word card with a picture slot, "shadow" = the picture's own silhouette with its word
GROUPS = [
    # ---- unit 1: first words ----
    dict(group="L1", scene="Level1", target="card",
         items=[("apple", "apple", "apple"), ("banana", "banana", "banana"), ("cat", "cat", "cat"),
                ("dog", "dog", "dog"), ("fish", "fish", "fish")]),
    dict(group="shape", scene="Shapes", target="card",
         items=[("circle", "shape_circle", "circle"), ("square", "shape_square", "square"),
                ("triangle", "shape_triangle", "triangle"), ("star", "shape_star", "star"),
                ("heart", "shape_heart", "heart")]),
    dict(group="color2", scene="MoreColors", target="card",
         items=[("pink", "pink_circle", "pink"), ("black", "black_circle", "black"), ("white", "white_circle", "white"),
                ("brown", "brown_circle", "brown"), ("gray", "gray_circle", "gray")]),
    dict(group="L5", scene="Colours", target="card",
         items=[("red", "red_circle", "red"), ("blue", "blue_circle", "blue"), ("green", "green_circle", "green"),
                ("yellow", "yellow_circle", "yellow"), ("orange", "orange_circle", "orange"),
                ("purple", "purple_circle", "purple")]),
    dict(group="s1_4", scene="Numbers", target="card",
         items=[("one", "keycap_1", "one"), ("two", "keycap_2", "two"), ("three", "keycap_3", "three"),
                ("four", "keycap_4", "four"), ("five", "keycap_5", "five"), ("six", "keycap_6", "six"),
                ("seven", "keycap_7", "seven"), ("eight", "keycap_8", "eight"), ("nine", "keycap_9", "nine"),
                ("ten", "keycap_10", "ten")]),
    dict(group="L6", scene="Farm", target="shadow",
         items=[("cow", "cow", "cow"), ("pig", "pig", "pig"), ("horse", "horse", "horse"),
                ("sheep", "sheep", "sheep"), ("duck", "duck", "duck"), ("chicken", "chicken", "chicken"),
                ("goat", "goat", "goat"), ("rabbit", "rabbit", "rabbit"), ("donkey", "donkey", "donkey"),
                ("mouse", "mouse", "mouse"), ("frog", "frog", "frog"), ("chick", "chick", "chick")]),
    # after the farm, the wild animals a child meets in picture books and at the zoo
    dict(group="zoo", scene="Zoo", target="card",
         items=[("monkey", "monkey", "monkey"), ("elephant", "elephant", "elephant"), ("bear", "bear", "bear"),
                ("bird", "bird", "bird")]),
    dict(group="L7", scene="Fruit", target="shadow",
         items=[("grapes", "grapes", "grapes"), ("orange", "tangerine", "orange"), ("pear", "pear", "pear"),
                ("cherries", "cherries", "cherries"), ("strawberry", "strawberry", "strawberry"),
                ("lemon", "lemon", "lemon"), ("watermelon", "watermelon", "watermelon"),
                ("pineapple", "pineapple", "pineapple"), ("carrot", "carrot", "carrot"), ("corn", "corn", "corn"),
                ("broccoli", "broccoli", "broccoli"), ("potato", "potato", "potato")]),
    # A to M, then N to Z: each letter with a word that begins with its sound (apple, egg: short; I as in ice cream).
    dict(group="s1_3", scene="Letters", target="letter",
         items=[("apple", "apple", "a_apple"), ("ball", "ball", "b_ball"), ("cat", "cat", "c_cat"),
                ("dog", "dog", "d_dog"), ("egg", "egg", "e_egg"), ("fish", "fish", "f_fish"),
                ("grapes", "grapes", "g_grapes"), ("hat", "hat", "h_hat"), ("ice cream", "ice_cream", "i_ice_cream"),
                ("juice", "juice", "j_juice"), ("kite", "kite", "k_kite"), ("lion", "lion", "l_lion"),
                ("moon", "moon", "m_moon")]),
    dict(group="abc2", scene="Letters2", target="letter",
         items=[("nose", "nose", "n_nose"), ("octopus", "octopus", "o_octopus"), ("pig", "pig", "p_pig"),
                ("queen", "queen", "q_queen"), ("rabbit", "rabbit", "r_rabbit"), ("sun", "sun", "s_sun"),
                ("tree", "tree", "t_tree"), ("umbrella", "umbrella", "u_umbrella"), ("van", "van", "v_van"),
                ("watermelon", "watermelon", "w_watermelon"), ("fox", "fox", "x_fox"), ("yo-yo", "yo_yo", "y_yo_yo"),
                ("zebra", "zebra", "z_zebra")]),
    # ---- unit 2: all about me ----
    dict(group="L4", scene="Level2", target="card",
         items=[("stand up", "stand_up", "stand_up"), ("touch your nose", "touch_nose", "touch_your_nose"),
                ("sit down", "sit_down", "sit_down"),
                ("raise your hand", "person_raising_hand", "raise_your_hand")]),
    dict(group="feel", scene="Feelings", target="card",
         items=[("happy", "happy", "happy"), ("sad", "sad", "sad"), ("angry", "angry", "angry"),
                ("scared", "scared", "scared"), ("tired", "tired", "tired")]),
    dict(group="L3", scene="Actions", target="card",
         items=[("hug", "people_hugging", "hug"), ("walk", "person_walking", "walk"), ("sleep", "person_in_bed", "sleep"),
                ("run", "person_running", "run"), ("write", "writing_hand", "write"), ("ride a bike", "person_biking", "ride_a_bike")]),
    dict(group="L2", scene="Moves", target="card",
         items=[("wave", "waving_hand", "wave"), ("swim", "person_swimming", "swim"), ("sing", "singer", "sing"),
                ("dance", "ballet_dancer", "dance"), ("cry", "crying_face", "cry"), ("clap", "clapping_hands", "clap_hands"),
                ("climb", "person_climbing", "climb")]),
    dict(group="family", scene="Family", target="card",
         items=[("mom", "mum", "mom"), ("dad", "dad", "dad"), ("baby", "baby", "baby"), ("brother", "brother", "brother"),
                ("sister", "sister", "sister"), ("grandma", "grandma", "grandma"), ("grandpa", "grandpa", "grandpa")]),
    # after the family, the people a child meets outside it
    dict(group="people", scene="People", target="card",
         items=[("boy", "boy", "boy"), ("teacher", "teacher", "teacher")]),
    dict(group="body", scene="Body", target="card",
         items=[("tooth", "tooth", "tooth"), ("eyes", "eyes", "eyes"), ("ear", "ear", "ear"), ("nose", "nose", "nose"),
                ("mouth", "mouth", "mouth"), ("hand", "raised_hand", "hand"), ("tongue", "tongue", "tongue"), ("leg", "leg", "leg"),
                ("foot", "foot", "foot")]),
    # ---- unit 3: around us ----
    dict(group="L8a", scene="Weather", target="card",
         items=[("sun", "sun", "sun"), ("cloud", "cloud", "cloud"), ("snow", "snow", "snow")]),
    dict(group="sky2", scene="Weather2", target="card",
         items=[("rain", "cloud_rain", "rain"), ("wind", "wind", "wind"), ("storm", "storm", "storm")]),
    dict(group="L8b", scene="Clothes", target="card",
         items=[("T-shirt", "t_shirt", "t_shirt"), ("hat", "hat", "hat"), ("shoe", "shoe", "shoe")]),
    dict(group="L8c", scene="Toys", target="card",
         items=[("ball", "ball", "ball"), ("kite", "kite", "kite"), ("teddy bear", "teddy_bear", "teddy_bear")]),
    dict(group="L8", scene="Transport", target="card",
         items=[("car", "car", "car"), ("bus", "bus", "bus"), ("train", "train", "train"), ("boat", "sailboat", "boat")]),
    # after the car, the bus and the train: what flies and what a child rides
    dict(group="go2", scene="Transport2", target="card",
         items=[("plane", "airplane", "plane"), ("bike", "bicycle", "bike")]),
    dict(group="toy2", scene="Toys2", target="card",
         items=[("yo-yo", "yo_yo", "yo_yo"), ("puzzle", "puzzle", "puzzle"), ("drum", "drum", "drum"),
                ("balloon", "balloon", "balloon"), ("robot", "robot", "robot")]),
    dict(group="s1_5", scene="Sea", target="shadow",
         items=[("octopus", "octopus", "octopus"), ("crab", "crab", "crab"), ("whale", "whale", "whale"),
                ("dolphin", "dolphin", "dolphin"), ("turtle", "turtle", "turtle"), ("shark", "shark", "shark")]),
    dict(group="wear2", scene="Clothes2", target="card",
         items=[("dress", "dress", "dress"), ("socks", "socks", "socks"), ("coat", "coat", "coat"),
                ("jeans", "jeans", "jeans"), ("gloves", "gloves", "gloves"), ("scarf", "scarf", "scarf")]),
    dict(group="s1_7", scene="School", target="card",
         items=[("book", "open_book", "book"), ("pencil", "pencil", "pencil"), ("crayon", "crayon", "crayon"),
                ("scissors", "scissors", "scissors"), ("ruler", "ruler", "ruler"), ("backpack", "backpack", "backpack"),
                ("paper", "paper", "paper"), ("paintbrush", "paintbrush", "paintbrush"),
                ("computer", "laptop", "computer"), ("bell", "bell", "bell")]),
    dict(group="s1_8", scene="Food", target="card",
         items=[("bread", "bread", "bread"), ("cheese", "cheese", "cheese"), ("egg", "egg", "egg"),
                ("milk", "milk", "milk"), ("rice", "rice", "rice"), ("cake", "cake", "cake"),
                ("cookie", "cookie", "cookie"), ("pizza", "pizza", "pizza"), ("soup", "soup", "soup"),
                ("honey", "honey", "honey")]),
    dict(group="s1_9", scene="Home", target="card",
         items=[("bed", "bed", "bed"), ("chair", "chair", "chair"), ("door", "door", "door"),
                ("window", "window", "window"), ("sofa", "sofa", "sofa"), ("clock", "clock", "clock"),
                ("key", "key", "key"), ("bath", "bathtub", "bath"), ("toothbrush", "toothbrush", "toothbrush"),
                ("mirror", "mirror", "mirror")]),
    # after the rooms' furniture, what is on the table and in front of the sofa
    dict(group="home2", scene="Home2", target="card",
         items=[("cup", "cup", "cup"), ("plate", "plate", "plate"), ("water", "water", "water"), ("table", "table_alone", "table"),
                ("TV", "tv", "tv")]),
    dict(group="s1_10", scene="Nature", target="card",
         items=[("tree", "tree", "tree"), ("flower", "flower", "flower"), ("leaf", "leaf", "leaf"),
                ("moon", "moon", "moon"), ("star", "star", "star"), ("rainbow", "rainbow", "rainbow"),
                ("mountain", "mountain", "mountain"), ("mushroom", "mushroom", "mushroom"),
                ("butterfly", "butterfly", "butterfly"), ("bee", "bee", "bee")]),
]

# The groups of the first catalogue: their piece kinds, watchers and catalogue rows are written by hand in
# src/Game/levels (PieceKinds.cs, WatcherKinds.cs, LevelCatalogue.cs), each with its own field names and sounds.
# Every other group of GROUPS is a level added here alone: make_kinds.py writes its kinds ("<group>_ob1" on), its
# watcher ("gc_<group>", showing "win_<group>") and their rows into src/Game/levels/LevelCatalogue.g.cs.
FIRST_CATALOGUE = ["L1", "L2", "L3", "L4", "L5", "L6", "L7", "L8", "L8a", "L8b", "L8c",
                   "s1_3", "s1_4", "s1_5", "s1_7", "s1_8", "s1_9", "s1_10"]

# The pair without a watcher: each animal goes to its home.
HOMES = dict(scene="Level3",
             items=[("kind", "Hare", "rabbit", "rabbit", "hole", "The rabbit lives in a hole."),
                    ("kind", "Koala", "koala", "koala", "tree", "The koala lives in a tree.")])

# Scene list: the menu opens the first scene of each unit ("Level1", "Level2", "Level3" by name); "next" walks
# through a unit from few pieces to many, each level after the one it builds on (BUILDS_ON), and the unit's last
# level celebrates the whole unit and leads back to the menu. So each unit opens with its fewest pieces: the homes
# (two) open unit 3, the actions to do (four) unit 2.
UNITS = [
    ["Level1", "Shapes", "Colours", "MoreColors", "Numbers", "Farm", "Zoo", "Fruit", "Letters", "Letters2"],
    ["Level2", "Feelings", "Actions", "Moves", "Family", "People", "Body"],
    ["Level3", "Weather", "Weather2", "Clothes", "Toys", "Transport", "Transport2", "Toys2", "Sea", "Clothes2", "School", "Food",
     "Home", "Home2", "Nature"],
]
# What a level builds on: it comes after that level in its unit (the basic colors before more colors).
BUILDS_ON = {"MoreColors": "Colours", "Letters2": "Letters", "Weather2": "Weather", "Toys2": "Toys",
             "Clothes2": "Clothes", "Zoo": "Farm", "People": "Family",
             "Transport2": "Transport", "Home2": "Home"}
# Each unit's name on the menu, for what its levels teach.
UNIT_NAMES = ["First words", "All about me", "Around us"]

# What a celebration says while pieces of its level are still at home, and at the end of a unit.
INVITE = "Great! Can you do the last ones too?"
UNIT_DONE = "You finished them all!"
# Said as a sentence, as an instruction is: with no sparkle after it.
INVITE_CLIP = "say_great_can_you_do_the_last_ones_too"
# What a matching game's celebration prints.
GAME_DONE = "You did it!"
# Every cheer a celebration prints, with the clip that plays it: the fanfare, then the same words said (the
# effect clips of tools/make-sounds.sh).
CHEERS = {"Well done!": "well_done", GAME_DONE: "you_did_it", UNIT_DONE: "you_finished_them_all"}


# The picture carousel: a word and its picture for every letter, A to Z.
ALPHABET = [("apple", "apple"), ("ball", "ball"), ("cat", "cat"), ("dog", "dog"), ("egg", "egg"), ("fish", "fish"),
            ("grapes", "grapes"), ("hat", "hat"), ("ice cream", "ice_cream"), ("juice", "juice"), ("kite", "kite"),
            ("lion", "lion"), ("moon", "moon"), ("nose", "nose"), ("octopus", "octopus"), ("pig", "pig"),
            ("queen", "queen"), ("rabbit", "rabbit"), ("sun", "sun"), ("tree", "tree"), ("umbrella", "umbrella"),
            ("van", "van"), ("watermelon", "watermelon"), ("fox", "fox"), ("yo-yo", "yo_yo"), ("zebra", "zebra")]

# The picture cards' pages after the alphabet: (node name, heading, (word, picture) up to eight), each word said by its
# own clip.
CARD_PAGES = [
    ("colours", "Colors", [("red", "red_circle"), ("blue", "blue_circle"), ("green", "green_circle"),
                           ("yellow", "yellow_circle"), ("orange", "orange_circle"), ("purple", "purple_circle")]),
    ("moreColors", "More colors", [("pink", "pink_circle"), ("black", "black_circle"), ("white", "white_circle"),
                                   ("brown", "brown_circle"), ("gray", "gray_circle")]),
    ("shapes", "Shapes", [("circle", "shape_circle"), ("square", "shape_square"), ("triangle", "shape_triangle"),
                          ("star", "shape_star"), ("heart", "shape_heart")]),
    ("animals", "On the farm", [("cow", "cow"), ("pig", "pig"), ("horse", "horse"),
                                ("sheep", "sheep"), ("duck", "duck"), ("chicken", "chicken")]),
    ("feelings", "Feelings", [("happy", "happy"), ("sad", "sad"), ("angry", "angry"), ("scared", "scared"),
                              ("tired", "tired")]),
    ("family", "My family", [("mom", "mum"), ("dad", "dad"), ("baby", "baby"), ("brother", "brother"),
                             ("sister", "sister"), ("grandma", "grandma"), ("grandpa", "grandpa")]),
    ("zoo", "At the zoo", [("monkey", "monkey"), ("elephant", "elephant"), ("bear", "bear"), ("bird", "bird")]),
    ("people", "People", [("boy", "boy"), ("teacher", "teacher")]),
    ("flyRide", "Fly and ride", [("plane", "airplane"), ("bike", "bicycle")]),
    ("atHome", "At home", [("cup", "cup"), ("plate", "plate"), ("water", "water"), ("table", "table_alone")]),
]

# The matching scenes: shapes to drag onto their shadows, one scene per match-piece kind. Each item is (picture,
# spoken clip): a shape says its own name as it lands.
MATCHES = [
    dict(scene="Match1", kind="MATCH1", tally="winner1",
         items=[("shape_circle", "circle"), ("shape_square", "square"), ("shape_triangle", "triangle"),
                ("shape_star", "star"), ("shape_heart", "heart")]),
    dict(scene="Match2", kind="MATCH2", tally="_winner2",
         items=[("cat", "cat"), ("dog", "dog"), ("cow", "cow"), ("pig", "pig"), ("duck", "duck")]),
    dict(scene="Match3", kind="MATCH3", tally="_winner3",
         items=[("apple", "apple"), ("banana", "banana"), ("pear", "pear"), ("lemon", "lemon"), ("cherries", "cherries")]),
]


def alphabet_clip(i):
    """The spoken clip of the picture card for letter i: the letter, then its word."""
    word = ALPHABET[i][0]
    return f"{chr(ord('a') + i)}_{word.replace(' ', '_').replace('-', '_')}"


def pictures():
    names = {p for g in GROUPS for _, p, _ in g["items"]} | {i[2] for i in HOMES["items"]} | {i[4] for i in HOMES["items"]}
    names |= {p for _, p in ALPHABET} | {p for m in MATCHES for p, _ in m["items"]}
    names |= {p for _, _, items in CARD_PAGES for _, p in items}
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
    "house_garden": "noto:house-with-garden",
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
    "chicken": "noto:chicken", "clapping_hands": "noto:clapping-hands", "clock": "noto:alarm-clock",
    "cloud": "svg:cloud", "cloud_rain": "noto:cloud-with-rain", "cookie": "noto:cookie", "corn": "noto:ear-of-corn",
    "cow": "noto:cow", "crab": "noto:crab", "crayon": "noto:crayon", "crown": "noto:crown",
    "crying_face": "noto:loudly-crying-face", "dog": "noto:dog-face", "dolphin": "noto:dolphin",
    "donkey": "noto:donkey", "door": "noto:door", "dove": "noto:dove", "duck": "noto:duck",
    "egg": "svg:egg", "fish": "noto:fish", "flower": "noto:tulip", "fox": "noto:fox",
    "globe": "noto:globe-showing-europe-africa", "goat": "noto:goat", "grapes": "noto:grapes",
    "green_circle": "noto:green-circle", "hat": "noto:womans-hat", "hole": "svg:hole", "honey": "noto:honey-pot",
    "horse": "noto:horse", "ice_cream": "noto:soft-ice-cream", "juice": "noto:beverage-box",
    "key": "noto:key", "keycap_1": "noto:keycap-1", "keycap_2": "noto:keycap-2", "keycap_3": "noto:keycap-3",
    "keycap_4": "noto:keycap-4", "keycap_5": "noto:keycap-5", "keycap_6": "noto:keycap-6", "keycap_7": "noto:keycap-7",
    "keycap_8": "noto:keycap-8", "keycap_9": "noto:keycap-9", "keycap_10": "noto:keycap-10", "kite": "noto:kite",
    "koala": "noto:koala", "leaf": "noto:maple-leaf", "lemon": "noto:lemon", "lion": "noto:lion",
    "milk": "noto:glass-of-milk", "mirror": "noto:mirror", "moon": "noto:crescent-moon",
    "mountain": "noto:mountain", "mushroom": "noto:brown-mushroom", "nose": "noto:nose",
    "octopus": "noto:octopus", "open_book": "noto:open-book",
    "orange_circle": "noto:orange-circle", "orange_square": "noto:orange-square", "paintbrush": "noto:paintbrush",
    "pear": "noto:pear", "pencil": "noto:pencil", "person_biking": "noto:person-biking",
    "person_climbing": "noto:person-climbing", "person_in_bed": "noto:person-in-bed",
    "person_raising_hand": "noto:person-raising-hand", "person_running": "noto:person-running",
    "person_standing": "noto:person-standing", "person_swimming": "noto:person-swimming",
    "person_walking": "noto:person-walking", "pig": "noto:pig", "pineapple": "noto:pineapple", "pizza": "noto:pizza",
    "potato": "noto:potato", "purple_circle": "noto:purple-circle",
    "queen": "svg:queen", "rabbit": "noto:rabbit", "rainbow": "noto:rainbow", "red_circle": "noto:red-circle",
    "red_heart": "noto:red-heart", "red_triangle": "noto:red-triangle-pointed-up", "rice": "noto:cooked-rice",
    "ruler": "noto:straight-ruler", "sailboat": "noto:sailboat", "scissors": "noto:scissors", "shark": "noto:shark",
    "sheep": "noto:ewe", "shoe": "noto:running-shoe", "sleeping_face": "noto:sleeping-face",
    "snow": "noto:cloud-with-snow", "snowman": "noto:snowman", "sofa": "noto:couch-and-lamp", "soup": "svg:soup",
    "strawberry": "noto:strawberry", "sun": "noto:sun", "t_shirt": "noto:t-shirt", "tangerine": "noto:tangerine",
    "teddy_bear": "noto:teddy-bear", "toothbrush": "noto:toothbrush",
    "train": "noto:train", "tree": "noto:deciduous-tree", "turtle": "noto:turtle",
    "umbrella": "noto:umbrella", "van": "noto:minibus", "watermelon": "noto:watermelon",
    "waving_hand": "noto:waving-hand", "whale": "noto:spouting-whale", "window": "noto:window",
    "writing_hand": "noto:writing-hand", "yellow_circle": "noto:yellow-circle",
    "yo_yo": "svg:yo_yo", "zebra": "noto:zebra",
    # "do it": each action being done
    "touch_nose": "svg:touch_nose", "sit_down": "svg:sit_down", "stand_up": "svg:stand_up",
    "people_hugging": "noto:people-hugging", "singer": "noto:singer", "ballet_dancer": "noto:ballet-dancer",
    # my body
    "tooth": "noto:tooth", "eyes": "noto:eyes", "mouth": "noto:mouth", "raised_hand": "noto:raised-hand",
    "tongue": "noto:tongue", "leg": "noto:leg", "foot": "noto:foot",
    # my family
    "mum": "noto:woman", "dad": "noto:man", "baby": "noto:baby", "brother": "svg:brother", "sister": "svg:sister",
    "grandma": "noto:old-woman", "grandpa": "noto:old-man",
    # feelings
    "happy": "noto:grinning-face", "sad": "noto:frowning-face", "angry": "noto:angry-face",
    "scared": "noto:fearful-face", "tired": "noto:yawning-face",
    # more colours: pink, grey and white drawn as the Noto coloured circles are
    "pink_circle": "svg:pink_circle", "gray_circle": "svg:gray_circle", "black_circle": "noto:black-circle",
    "white_circle": "svg:white_circle", "brown_circle": "noto:brown-circle",
    # the shapes, one colour and one size
    "shape_circle": "svg:shape_circle", "shape_square": "svg:shape_square", "shape_triangle": "svg:shape_triangle",
    "shape_star": "svg:shape_star", "shape_heart": "svg:shape_heart",
    # the animals, fruit and things added for the words a young child meets
    "mouse": "noto:mouse", "frog": "noto:frog", "broccoli": "noto:broccoli", "paper": "noto:page-facing-up",
    "laptop": "noto:laptop",
    # clothes, toys, weather
    "dress": "noto:dress", "socks": "noto:socks", "coat": "noto:coat", "jeans": "noto:jeans", "gloves": "noto:gloves",
    "scarf": "noto:scarf", "puzzle": "noto:puzzle-piece", "drum": "noto:drum", "balloon": "noto:balloon",
    "robot": "noto:robot", "wind": "svg:wind", "storm": "noto:cloud-with-lightning-and-rain",
    # the wild animals and the people outside the family
    "monkey": "noto:monkey", "elephant": "noto:elephant", "bear": "noto:bear",
    "boy": "noto:boy", "teacher": "noto:teacher",
    # what flies and what a child rides; what is on the table and in front of the sofa
    "airplane": "noto:airplane", "bicycle": "noto:bicycle", "cup": "noto:hot-beverage",
    "plate": "noto:fork-and-knife-with-plate", "water": "noto:potable-water", "tv": "noto:television",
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
        for word, picture, clip, scene in unit_words(unit):
            taught.append(dict(scene=f"Listen{unit + 1}", shows="listen", word=word, picture=picture, clip=clip,
                               sort=sort_of(scene)))
    for m in MATCHES:
        for picture, clip in m["items"]:
            taught.append(dict(scene=m["scene"], shows="match", word=clip, picture=picture, clip=clip))
    return taught


# What each screen says aloud when it opens, and again when the child taps the speaker beside its title: what to do
# with the hands, in words a four-year-old knows. The same words are the screen's printed title, so what a grown-up
# reads is what the child hears. The menu greets the child instead.
PICTURE_TO_WORD = "Drag each picture onto its word."
INSTRUCTIONS = {
    "main": "Hello! Tap a game to play.",
    "name": "Grown-ups: type the name, then tap Save.",
    "parents": "For grown-ups.",
    "learning": "What your child is learning.",
    "slider": "Tap the arrows to see the letters.",
    "slidebutton": "Tap a picture to hear its word.",
    "Count": "Tap the button for each apple.",
    "Match1": "Drag each shape onto its shadow.",
    "Match2": "Drag each animal onto its shadow.",
    "Match3": "Drag each fruit onto its shadow.",
    "Listen1": "Listen to the word, then tap its picture.",
    "Listen2": "Listen to the word, then tap its picture.",
    "Listen3": "Listen to the word, then tap its picture.",
    # unit 1
    "Level1": PICTURE_TO_WORD,
    "Shapes": "Drag each shape onto its name.",
    "MoreColors": "Drag each color onto its name.",
    "Colours": "Drag each color onto its name.",
    "Numbers": "Drag each number onto its word.",
    "Farm": "Drag each animal onto its shadow.",
    "Zoo": PICTURE_TO_WORD,
    "Fruit": "Drag each picture onto its shadow.",
    "Letters": "Drag each letter onto its picture.",
    "Letters2": "Drag each letter onto its picture.",
    # unit 2
    "Level2": "Drag each picture onto its words, then do it!",
    "Feelings": "Drag each face onto its word.",
    "Actions": PICTURE_TO_WORD,
    "Moves": PICTURE_TO_WORD,
    "Family": PICTURE_TO_WORD,
    "People": PICTURE_TO_WORD,
    "Body": PICTURE_TO_WORD,
    # unit 3
    "Level3": "Drag each animal to its home.",
    "Weather": PICTURE_TO_WORD,
    "Weather2": PICTURE_TO_WORD,
    "Clothes": PICTURE_TO_WORD,
    "Toys": "Drag each toy onto its word.",
    "Transport": PICTURE_TO_WORD,
    "Transport2": PICTURE_TO_WORD,
    "Toys2": "Drag each toy onto its word.",
    "Sea": "Drag each sea animal onto its shadow.",
    "Clothes2": PICTURE_TO_WORD,
    "School": PICTURE_TO_WORD,
    "Food": PICTURE_TO_WORD,
    "Home": PICTURE_TO_WORD,
    "Home2": PICTURE_TO_WORD,
    "Nature": PICTURE_TO_WORD,
}


# ---- what a listening screen may show together ----
# Each word's sort: a listening screen shows the word asked for only beside words of its own sort, so a child
# compares like with like (a thing with things, an action with actions). A level's words share its sort.
SORTS = {
    "Level1": "thing", "Shapes": "shape", "Colours": "color", "MoreColors": "color", "Numbers": "number",
    "Farm": "thing", "Zoo": "thing", "Fruit": "thing", "Letters": "thing", "Letters2": "thing",
    "Level2": "action", "Feelings": "feeling", "Actions": "action", "Moves": "action", "Family": "person", "People": "person",
    "Body": "body",
    "Level3": "thing", "Weather": "thing", "Weather2": "thing", "Clothes": "thing", "Toys": "thing",
    "Transport": "thing", "Transport2": "thing", "Toys2": "thing", "Sea": "thing", "Clothes2": "thing", "School": "thing", "Food": "thing",
    "Home": "thing", "Home2": "thing", "Nature": "thing",
}

# Words that may never share a listening screen, each set with why: beside one another a child could take either
# picture for either word. Sets of words of different sorts never meet anyway; they stand here so that they stay
# apart if a word changes its sort.
LOOK_ALIKE = [
    ("a hand held up in each", ["hand", "wave", "raise your hand"]),
    ("a face, and a part of it", ["nose", "touch your nose"]),
    ("a feeling and the action that shows it", ["sad", "cry"]),
    ("a feeling and the action that shows it", ["tired", "sleep"]),
    ("a person on the move in each", ["walk", "run"]),
    ("a girl and a woman, hard to tell apart by their faces", ["mom", "sister"]),
    ("a boy and a man, hard to tell apart by their faces", ["dad", "brother"]),
    ("a leg ends in a foot", ["leg", "foot"]),
    ("the tongue shows in an open mouth", ["mouth", "tongue"]),
    ("each a cloud", ["cloud", "rain", "snow", "storm", "wind"]),
    ("paper, and a book of it", ["book", "paper"]),
    ("each a stick to draw or paint with", ["pencil", "crayon", "paintbrush"]),
    ("each a seat", ["chair", "sofa"]),
    ("grey sea animals of one shape", ["dolphin", "shark", "whale"]),
    ("animals of one shape", ["horse", "donkey"]),
    ("animals of one shape", ["sheep", "goat"]),
    ("small grey animals with round ears", ["rabbit", "mouse"]),
    ("each a bird", ["bird", "duck", "chicken", "chick"]),
    ("a bear, and a toy one", ["bear", "teddy bear"]),
    ("a boy, and a boy of the family", ["boy", "brother"]),
    ("a bike in each", ["bike", "ride a bike"]),
    ("each a drink", ["cup", "water", "milk"]),
    ("a child's face and a grown-up's, drawn alike but for the hair", ["boy", "dad"]),
    ("a child's face and a grown-up's, drawn alike but for the hair", ["boy", "mom"]),
    ("orange animal faces with pointed ears", ["cat", "lion", "fox"]),
    ("round red fruit", ["apple", "cherries", "strawberry"]),
    ("round red toys", ["yo-yo", "balloon"]),
    ("a round white top in each", ["mirror", "rice"]),
]


# Pictures that may look alike where they share a level, each with why a child still tells them apart
# (tools/check-pictures.py reports every other pair whose outlines and colours are nearly the same).
MAY_LOOK_ALIKE = [
    ("one round spot each: its colour is what the child names", [w for g in GROUPS if g["scene"] in ("Colours", "MoreColors") for w, _, _ in g["items"]]),
    ("one key each: its numeral is what the child names", [w for g in GROUPS if g["scene"] == "Numbers" for w, _, _ in g["items"]]),
    ("one face each: its look is what the child names", [w for g in GROUPS if g["scene"] == "Feelings" for w, _, _ in g["items"]]),
    ("one face each: hair, beard and age tell them apart", ["mom", "dad", "baby", "grandma", "grandpa"]),
    ("each a cloud: the drops and the lightning tell them apart side by side", ["rain", "storm"]),
    ("one colour on purpose: the outline, corners or none, is what the child names", ["circle", "square", "triangle", "star", "heart"]),
]

def sort_of(scene):
    return SORTS[scene]


# What the hand-written screens say: the start screen as it opens, the quit question as it shows (its printed words).
SAID = {"start": "Hello! Tap Start to play.", "quit": "Do you want to stop playing?"}


def said_clip(screen):
    """The clip of a hand-written screen's words: "say_do_you_want_to_stop_playing"."""
    return "say_" + sentence_clip(SAID[screen])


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
            items = [(w, p, w.replace(" ", "_").replace("-", "_") if g["target"] == "letter" else c) for w, p, c in g["items"]]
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
    names |= {instruction_clip(scene) for scene in INSTRUCTIONS} | {said_clip(screen) for screen in SAID}
    names |= {c for unit in range(len(UNITS)) for _, _, c, _ in unit_words(unit)}
    return sorted(names)


# Clips whose name cannot simply be read out ("clap" itself is the hand-clap sound effect).
SPOKEN = {"clap_hands": "clap", "t_shirt": "T-shirt", "tv": "TV", **{f"letter_{c}": c.upper() for c in "abcdefghijklmnopqrstuvwxyz"},
          **{instruction_clip(scene): text for scene, text in INSTRUCTIONS.items()},
          **{sentence_clip(i[5]): i[5] for i in HOMES["items"]}, INVITE_CLIP: INVITE,
          **{said_clip(screen): text for screen, text in SAID.items()}}


def spoken(clip):
    """What a clip says: "a_apple" says "A... apple", "stand_up" says "stand up", an instruction or a home its sentence."""
    if clip in SPOKEN:
        return SPOKEN[clip]
    parts = clip.split("_")
    if len(parts[0]) == 1 and len(parts) > 1:
        return f"{parts[0].upper()}... {' '.join(parts[1:])}"
    return " ".join(parts)


__import__("phrases").join(globals())   # the phrase games' words, pictures, clips and screens join these lists


if __name__ == "__main__":
    import sys
    what = sys.argv[1] if len(sys.argv) > 1 else "pictures"
    if what == "pictures":
        print("\n".join(pictures()))
    elif what == "shadows":
        print("\n".join(shadows()))
    elif what == "builds-on":
        import json
        print(json.dumps(BUILDS_ON))
    elif what == "units":
        import json
        print(json.dumps(UNITS))
    elif what == "look-alike":
        import json
        print(json.dumps([dict(reason=r, words=w) for r, w in LOOK_ALIKE], indent=1))
    elif what == "teaching":
        import json
        print(json.dumps(teaching(), indent=1))
    elif what == "invite-clip":
        print(INVITE_CLIP + ".wav")
    elif what == "pieces":
        # SCENE piece piece ...: a level's pieces as its scene names them, a line a scene (the window test plays them).
        for scene in sys.argv[2:]:
            words = [w.replace(" ", "_") for g in GROUPS if g["scene"] == scene for w, _, _ in g["items"]]
            if not words:
                sys.exit(f"no level is called {scene}")
            print(scene, *words)
    elif what == "cheers":
        # clip<TAB>words for make-sounds.sh, which plays the fanfare and then says them.
        for text, clip in CHEERS.items():
            print(f"{clip}\t{text}")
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
