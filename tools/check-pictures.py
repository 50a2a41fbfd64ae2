#!/usr/bin/env python3
"""Reports any two pictures that can share a screen and that a child could take one for the other: on a level or a
listening screen, two whose outlines and colours are both nearly the same; on a shadow level or a matching game,
two shadows whose outlines lie nearly along each other. A pair the word list says may look alike (MAY_LOOK_ALIKE in
scenes/content.py, each with its reason) is not reported; nor, on a listening screen, a look-alike set, whose words
never meet there. Exits non-zero if any pair is reported. --all prints the closest pairs of each kind, reported or
not, to choose the bounds by. Needs ImageMagick (convert) and python3."""
import argparse
import itertools
import math
import pathlib
import subprocess
import sys

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parent / "scenes"))
from content import GROUPS, HOMES, LOOK_ALIKE, MATCHES, MAY_LOOK_ALIKE, SORTS, UNITS, unit_words  # noqa: E402

ROOT = pathlib.Path(__file__).resolve().parents[1]
SIDE = 32                 # pictures compared at 32 x 32, about as a child sees them at arm's length
SKY = (0xCF, 0xEF, 0xFF)  # the levels' and listening games' sky, under every picture
# Bounds, chosen with --all over the shipped pictures and the ones they replaced: the tangerine's and the old
# tomato's shadows (90 % of their outlines within 0.062 of each other), the red yo-yo and the red circle, the old
# "head" and "brother" faces were inside them; the circle's and the square's shadows (0.094) and every pair told
# apart at a glance are outside.
SHADOW_OUTLINE = 0.075    # shadows: how near (in picture widths) 90 % of either outline lies to the other's
OUTLINE = 0.80            # pictures: the share of their area two outlines have in common, and
COLOUR = 0.80             # how alike they look, pixel by pixel on the sky


def load(name):
    raw = subprocess.run(["convert", str(ROOT / "assets" / "pictures" / f"{name}.png"), "-background", "none",
                          "-resize", f"{SIDE}x{SIDE}!", "-depth", "8", "rgba:-"], check=True, capture_output=True).stdout
    pixels = [tuple(raw[i:i + 4]) for i in range(0, len(raw), 4)]
    mask = [a >= 128 for *_, a in pixels]
    # Each pixel as a child sees it, on the sky.
    seen = [tuple((c * a + s * (255 - a)) // 255 for c, s in zip((r, g, b), SKY)) for r, g, b, a in pixels]
    return mask, seen


def outline(a, b):
    both = sum(x and y for x, y in zip(a[0], b[0]))
    either = sum(x or y for x, y in zip(a[0], b[0]))
    return both / either if either else 1.0


def edge(mask):
    """The outline's pixels: drawn ones beside an undrawn one or the border."""
    def drawn(x, y):
        return 0 <= x < SIDE and 0 <= y < SIDE and mask[y * SIDE + x]
    return [(x, y) for y in range(SIDE) for x in range(SIDE)
            if drawn(x, y) and not all(drawn(x + dx, y + dy) for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)))]


def apart(a, b):
    """How far two outlines lie apart: the distance within which 90 % of either's outline lies to the other's, in
    picture widths. A leaf, an ear or a corner that one shape has and the other lacks is what a child tells them by."""
    ea, eb = edge(a[0]), edge(b[0])
    if not ea or not eb:
        return 1.0
    d = sorted([min(math.hypot(x - u, y - v) for u, v in eb) for x, y in ea] +
               [min(math.hypot(x - u, y - v) for u, v in ea) for x, y in eb])
    return d[int(0.9 * (len(d) - 1))] / SIDE


def colour(a, b):
    """How alike two pictures look on the sky, pixel by pixel where either is drawn: 1 the same, 0 opposite."""
    where = [i for i, (x, y) in enumerate(zip(a[0], b[0])) if x or y]
    if not where:
        return 1.0
    return 1 - sum(sum(abs(p - q) for p, q in zip(a[1][i], b[1][i])) for i in where) / (len(where) * 3 * 255)


def screens():
    """(what, screen, shadows?, pictures by word) for every screen two pictures can share."""
    for g in GROUPS:
        yield "level", g["scene"], g["target"] == "shadow", {w: p for w, p, _ in g["items"]}
    yield "level", HOMES["scene"], False, {i[2]: i[2] for i in HOMES["items"]} | {i[4]: i[4] for i in HOMES["items"]}
    for m in MATCHES:
        yield "match", m["scene"], True, {c: p for p, c in m["items"]}
    for unit in range(len(UNITS)):
        by_sort = {}
        for word, picture, _, scene in unit_words(unit):
            by_sort.setdefault(SORTS[scene], {})[word] = picture
        for sort, words in by_sort.items():
            yield "listen", f"Listen{unit + 1} ({sort})", False, words


def allowed(what, w1, w2):
    sets = [ws for _, ws in MAY_LOOK_ALIKE] + ([ws for _, ws in LOOK_ALIKE] if what == "listen" else [])
    return any(w1 in ws and w2 in ws for ws in sets)


def main():
    args = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    args.add_argument("--all", type=int, metavar="N", help="print the N closest pairs of each kind")
    args = args.parse_args()
    cache = {}
    def picture(name):
        if name not in cache:
            cache[name] = load(name)
        return cache[name]
    faults, closest = [], {"shadow": [], "picture": []}
    for what, scene, shadows, words in screens():
        for (w1, p1), (w2, p2) in itertools.combinations(sorted(words.items()), 2):
            if p1 == p2:
                faults.append(f"{scene}: \"{w1}\" and \"{w2}\" show one picture, {p1}")
                continue
            ok = allowed(what, w1, w2)
            if shadows:
                d = apart(picture(p1), picture(p2))
                closest["shadow"].append((-d, f"outlines {d:.3f} apart", scene, w1, w2, ok))
                if d <= SHADOW_OUTLINE and not ok:
                    faults.append(f"{scene}: the shadows of \"{w1}\" ({p1}) and \"{w2}\" ({p2}) are nearly the same "
                                  f"(outlines {d:.3f} apart)")
                continue
            o, c = outline(picture(p1), picture(p2)), colour(picture(p1), picture(p2))
            closest["picture"].append((o * c, f"outline {o:.2f} colour {c:.2f}", scene, w1, w2, ok))
            if o >= OUTLINE and c >= COLOUR and not ok:
                faults.append(f"{scene}: \"{w1}\" ({p1}) and \"{w2}\" ({p2}): outlines and colours nearly the same "
                              f"(outline {o:.2f}, colour {c:.2f})")
    if args.all:
        for kind, pairs in closest.items():
            print(f"closest {kind} pairs:")
            for _, figures, scene, w1, w2, ok in sorted(set(pairs), reverse=True)[:args.all]:
                print(f"  {figures}  {scene}: {w1} / {w2}{'  (may look alike)' if ok else ''}")
    for f in faults:
        print(f)
    print(f"{len(cache)} pictures on {sum(1 for _ in screens())} screens: {len(faults)} pairs too alike")
    return 1 if faults else 0


if __name__ == "__main__":
    sys.exit(main())
