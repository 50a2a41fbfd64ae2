"""Asks the game itself what the scenes must agree with: its level catalogue (`--dump-catalogue`) and its font's
measures (`--dump-font`), so neither is written down a second time here."""
import json
import pathlib
import subprocess

ROOT = pathlib.Path(__file__).resolve().parents[2]
_built = False
# Dump options whose answer was saved to a file already (a test passes this build's own), by option.
given = {}


def ask(*options):
    """The JSON the game prints for one of its dump options. The first question builds the game; the rest reuse it."""
    global _built
    if options[0] in given:
        return json.loads(pathlib.Path(given[options[0]]).read_text())
    build = ["--no-build"] if _built else []
    command = ["dotnet", "run", "--project", str(ROOT / "src" / "Desktop"), "-c", "Release", *build,
               "--", *options]
    out = subprocess.run(command, cwd=ROOT, check=True, capture_output=True, text=True).stdout
    _built = True
    return json.loads(out[out.index("{"):])
