"""Measures text in the game's font as the game lays it out: a line is as tall as its size and as wide as its
letters' advances, centred on its node. The advances and outline boxes are the game's own, read from its font file
by the reader the tests measure the shipped labels with and printed by its `--dump-font`; the scene scripts use
them to fit labels to their cards."""
import game


class Font:
    def __init__(self, dump):
        self.ascent, self.descent = dump["ascent"], dump["descent"]
        # per character [advance] or [advance, xMin, yMin, xMax, yMax], in font units; "missing" for any other
        self.letters = dump["letters"]
        self.missing = dump["missing"]

    def letter(self, c):
        return self.letters.get(c, self.missing)

    def ink(self, text, size):
        """The ink box (left, bottom, right, top) of text centred on (0, 0), in the units of size, y up."""
        scale = size / (self.ascent - self.descent)
        lines = text.split("\n")
        step = size * 1.05
        left = bottom = float("inf")
        right = top = float("-inf")
        for i, line in enumerate(lines):
            baseline = step * (len(lines) - 1) / 2 - i * step + size / 2 - self.ascent * scale
            pen = -sum(self.letter(c)[0] for c in line) * scale / 2
            for c in line:
                advance, *box = self.letter(c)
                if box:
                    x0, y0, x1, y1 = box
                    left, right = min(left, pen + x0 * scale), max(right, pen + x1 * scale)
                    bottom, top = min(bottom, baseline + y0 * scale), max(top, baseline + y1 * scale)
                pen += advance * scale
        return left, bottom, right, top


FONT_METRICS = Font(game.ask("--dump-font", "--assets", str(game.ROOT / "assets")))

# Where any word's letters reach above and below the middle of its line, per unit of size: from the tallest letter
# to the deepest descender of the alphabet, so words side by side sit on one baseline whatever their letters.
_letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ"
LINE_TOP = max(FONT_METRICS.ink(c, 1.0)[3] for c in _letters)
LINE_BOTTOM = min(FONT_METRICS.ink(c, 1.0)[1] for c in _letters)


def width(text, size):
    left, _, right, _ = FONT_METRICS.ink(text, size)
    return right - left


def height(lines, size):
    """The height a block of lines takes from its top letter to its lowest descender."""
    return (lines - 1) * size * 1.05 + (LINE_TOP - LINE_BOTTOM) * size


def fit(text, size, room_width, room_height):
    """The text and size that fill a room best at no more than size: one line, or broken at a space into two when
    that is clearly bigger. Returns (text, size, y) with y where the node goes for the letters to sit in the room's middle."""
    def largest(candidate):
        lines = candidate.split("\n")
        return min([size, room_height / height(len(lines), 1.0)] + [room_width / width(line, 1.0) for line in lines])
    best = text
    spaces = [i for i, c in enumerate(text) if c == " "]
    if spaces:
        cut = min(spaces, key=lambda i: abs(i - len(text) / 2))
        two = text[:cut] + "\n" + text[cut + 1:]
        if largest(two) > largest(text) * 1.2:
            best = two
    s = largest(best)
    lines = best.count("\n") + 1
    # The block's letters reach from its first line's top to its last line's bottom.
    top = (lines - 1) * s * 1.05 / 2 + LINE_TOP * s
    bottom = -(lines - 1) * s * 1.05 / 2 + LINE_BOTTOM * s
    return best, round(s, 3), round(-(top + bottom) / 2, 3)


# The tall card's places for text (tools/svg/card_tall.svg), as fractions of its size from its top-left corner:
# above and below its divider, inside its border.
TALL_CARD = {"top": (15 / 400, 15 / 512, 385 / 400, 357 / 512), "bottom": (15 / 400, 363 / 512, 385 / 400, 485 / 512)}
# Kept clear between text and the edge of its place; the tests ask for a little less.
MARGIN = 0.1


def tall_card_room(card_width, card_height, part, top=None, bottom=None):
    """(width, height, middle y) of a place on a tall card, less the margin, relative to the card's middle; top and
    bottom (relative y) narrow it further, such as to keep below a picture."""
    l, t, r, b = TALL_CARD[part]
    hi, lo = card_height * (0.5 - t), card_height * (0.5 - b)
    if top is not None: hi = min(hi, top)
    if bottom is not None: lo = max(lo, bottom)
    return card_width * (r - l) - 2 * MARGIN, hi - lo - 2 * MARGIN, (hi + lo) / 2
