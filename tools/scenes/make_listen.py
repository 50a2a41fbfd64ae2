"""Writes the "Listen and find" scenes, one per unit. make_levels.py calls it."""

# The scenes it writes, in scene-list order.
SCENES = []


def write_all(out):
    pass
