"""Asks the game itself what the scenes must agree with: its level catalogue (`--dump-catalogue`) and its font's
measures (`--dump-font`), so neither is written down a second time here."""
import json
import pathlib
import subprocess

ROOT = pathlib.Path(__file__).resolve().parents[2]
_built = False


def ask(*options):
    """The JSON the game prints for one of its dump options. The first question builds the game; the rest reuse it."""
    global _built
    build = ["--no-build"] if _built else []
    command = ["dotnet", "run", "--project", str(ROOT / "src" / "Desktop"), "-c", "Release", *build,
               "--", *options]
    out = subprocess.run(command, cwd=ROOT, check=True, capture_output=True, text=True).stdout
    _built = True
    return json.loads(out[out.index("{"):])
