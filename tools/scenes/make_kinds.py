#!/usr/bin/env python3
"""Writes the C# of every drag level beyond the first catalogue from the table in content.py: each group's piece
kinds (one class each, so each has its own placed flag), its completion watcher and their catalogue rows, into
src/Game/levels/LevelCatalogue.g.cs. The first catalogue's groups (content.FIRST_CATALOGUE) keep their hand-written kinds
and rows in LevelCatalogue.cs, each with its own field names and sounds.

make_levels.py runs this first, so the game it asks for the catalogue is built with these kinds; run it alone only
to look at its output. Its output is committed, and CI fails if making it again changes it.

  --out DIR   write into DIR instead of src/Game/levels (a test compares the two)
"""
import argparse
import pathlib

from content import FIRST_CATALOGUE, GROUPS

LEVELS = pathlib.Path(__file__).resolve().parents[2] / "src" / "Game" / "levels"
FILE = "LevelCatalogue.g.cs"


def generated_groups():
    """The groups beyond the first catalogue, in the order content.py lists them."""
    return [g for g in GROUPS if g["group"] not in FIRST_CATALOGUE]


def source():
    groups = generated_groups()
    lines = ["// Written by tools/scenes/make_kinds.py from tools/scenes/content.py: change those and run",
             "// python3 tools/scenes/make_levels.py, never this file.",
             "namespace Pebblonia.Game;", ""]
    for g in groups:
        lines += [f"public sealed class {g['group']}_ob{n} : DragPiece<{g['group']}_ob{n}>;" for n in range(1, len(g["items"]) + 1)]
        lines += [f"public sealed class gc_{g['group']} : CompletionWatcher<gc_{g['group']}>;", ""]
    lines += ["public static partial class LevelCatalogue", "{",
              "    /// <summary>The groups of the levels beyond the first catalogue, whose kinds follow its 136.</summary>",
              "    public static readonly IReadOnlyList<string> topicGroups = [" + ", ".join(f'"{g["group"]}"' for g in groups) + "];",
              "",
              "    /// <summary>Each group's kinds: target kind + \"_B\", the group's one effect, its word on press and snap.</summary>",
              "    static PieceRow[] topicPieces() =>", "    ["]
    for g in groups:
        lines += [f"        topic<{g['group']}_ob{n}>(\"{g['group']}\")," for n in range(1, len(g["items"]) + 1)]
    lines += ["    ];", "",
              "    /// <summary>Each group's watcher: it shows the panel win_GROUP once every kind of the group is placed.</summary>",
              "    static WatcherRow[] topicWatchers() =>", "    ["]
    lines += [f"        watcher<gc_{g['group']}>(\"win_{g['group']}\", range(\"{g['group']}\", 1, {len(g['items'])}))," for g in groups]
    lines += ["    ];", "}", ""]
    return "\n".join(lines)


def write(folder=LEVELS):
    folder = pathlib.Path(folder)
    folder.mkdir(parents=True, exist_ok=True)
    (folder / FILE).write_text(source(), encoding="utf-8", newline="\n")
    return folder / FILE


if __name__ == "__main__":
    args = argparse.ArgumentParser(description="Writes the C# kinds, watchers and catalogue rows of the generated levels.")
    args.add_argument("--out", type=pathlib.Path, default=LEVELS)
    print(f"wrote {write(args.parse_args().out)}")
