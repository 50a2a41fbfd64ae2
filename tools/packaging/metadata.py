#!/usr/bin/env python3
"""What the packages say about themselves, from the deployment they ship: the AppStream metainfo, the .deb's control
file, changelog and copyright file, and for a publisher's build the folder of screenshots to publish.

A publisher's build names the publisher's site, maintainer and screenshot address; they come from publisher.json
beside the deployment, {"maintainer": "Name <address>", "site": "https://...", "screenshots": "https://..."}, the
site defaulting to the deployment's makerSiteUrl and the screenshots to SITE/screenshots. The metainfo names each
screenshot under that address, and OUT/screenshots holds exactly those files, to be put there; each one named is
checked to be in that folder, at the size the metainfo claims. A build without a site is a local build: it names
no homepage and no screenshots, and its maintainer is whoever builds it (DEBFULLNAME and DEBEMAIL, or git's
user.name and user.email).
The metainfo describes what this build does: the network services its deployment names (none offline, and its
content rating then declares no network use) and every advertising format the game shows.
Usage: metadata.py DEPLOYMENT OUT [PACKAGING]   (run from the repository's root; PACKAGING, the folder with the
       templates and screenshots, is tools/packaging unless given)"""
import json
import os
import re
import shutil
import socket
import struct
import subprocess
import sys
import xml.etree.ElementTree as ET
from urllib.parse import urlsplit

ID = "org.pebblonia.PebbloniaEnglish"
PACKAGING = "tools/packaging"
PUBLISHER_KEYS = {"maintainer", "site", "screenshots"}
# A name and an address as Debian's Maintainer field and a changelog's trailer hold them.
MAINTAINER = re.compile(r"[^<>\x00-\x1f\x7f]+ <[^<>@\s]+@[^<>@\s]+\.[^<>@\s]+>")
# The network services a deployment may name, and what the game does with each.
SERVICES = [("versionFileUrl", "checks for a newer version"), ("pingAddress", "checks that it is online"),
            ("pushBroker", "listens for messages from its publisher"),
            ("adServerUrl", "fetches its advertisements from its publisher's server")]


def fail(message):
    sys.exit(message)


def deployment_values(path):
    """The shipped deployment: every key one the game knows, every value a text, and no loopback address, which
    would send a parent's game looking for services on their own machine."""
    source = open("src/Game/DeploymentSettings.cs").read()
    known = set(re.findall(r'"(\w+)"', source.split("names =", 1)[1].split("];", 1)[0]))
    try:
        text = "\n".join(l for l in open(path).read().splitlines() if not l.lstrip().startswith("//"))
        values = json.loads(text)
    except (OSError, ValueError) as e:
        fail(f"the deployment {path} cannot be read: {e}")
    bad = [k for k, v in values.items() if k not in known or not isinstance(v, str)]
    if bad:
        fail(f"the deployment {path} has settings the game does not know or that are not texts: {', '.join(bad)}")
    if any(re.search(r"(^|//|@)(127\.|localhost|\[::1\])", v) for v in values.values()):
        fail(f"the deployment {path} points at this machine (127.0.0.1 or localhost); name the publisher's services")
    return values


def https_address(value, what):
    """An https address that can stand in XML and a control file as it is: no spaces, quotes or angle brackets."""
    parts = urlsplit(value)
    if parts.scheme != "https" or not parts.netloc or re.search(r"[\s\"'<>\\\x00-\x1f\x7f]", value):
        fail(f"the {what} {value!r} is not an https address")
    return value.rstrip("/")


def publisher(deployment_path, values):
    """(site, maintainer, screenshot address) for a publisher's build, or None for a local build."""
    path = os.path.join(os.path.dirname(deployment_path), "publisher.json")
    given = {}
    if os.path.exists(path):
        try:
            given = json.load(open(path))
        except ValueError as e:
            fail(f"the publisher file {path} is not JSON: {e}")
        if not isinstance(given, dict) or set(given) - PUBLISHER_KEYS or not all(isinstance(v, str) for v in given.values()):
            fail(f"the publisher file {path} holds only texts named {', '.join(sorted(PUBLISHER_KEYS))}")
    site = given.get("site") or (values.get("makerSiteUrl", "") if values.get("makerSiteUrl", "").startswith("https://") else "")
    if not site:
        if given:
            fail(f"the publisher file {path} names no site, and the deployment's makerSiteUrl is no https address")
        return None
    site = https_address(site, "publisher's site")
    maintainer = given.get("maintainer", "")
    if not MAINTAINER.fullmatch(maintainer):
        fail(f"a publisher's build for {site} needs its maintainer, as \"Name <address>\", in {path}")
    return site, maintainer, https_address(given.get("screenshots") or site + "/screenshots", "screenshot address")


def local_maintainer():
    """Whoever builds it: a local build names no address of the game's maker."""
    name, mail = os.environ.get("DEBFULLNAME", ""), os.environ.get("DEBEMAIL", "")
    if not (name and mail):
        git = lambda key: subprocess.run(["git", "config", key], capture_output=True, text=True).stdout.strip()
        name, mail = git("user.name"), git("user.email")
    found = f"{name} <{mail}>"
    if MAINTAINER.fullmatch(found):
        return found
    return f"Local build <{os.environ.get('USER') or 'builder'}@{socket.getfqdn()}>"


def xml_text(value):
    return value.replace("&", "&amp;").replace("<", "&lt;").replace(">", "&gt;")


def network_paragraph(values):
    named = [what for key, what in SERVICES if values.get(key)]
    if not named:
        return ("<p>This build makes no network connections: it checks for no updates, receives no messages and "
                "fetches no advertisements. It has no chat and nothing to buy.</p>")
    listed = named[0] if len(named) == 1 else ", ".join(named[:-1]) + " and " + named[-1]
    return (f"<p>It {listed}, with no word of who plays: a random connection name, never the child's name. "
            "It has no chat and nothing to buy.</p>")


def png_size(path):
    data = open(path, "rb").read(24)
    return struct.unpack(">II", data[16:24]) if data[:8] == b"\x89PNG\r\n\x1a\n" else None


def metainfo(values, published, out):
    text = open(f"{PACKAGING}/{ID}.metainfo.xml").read()
    text = text.replace("@NETWORK@", network_paragraph(values))
    # Reached over the network or not, the content rating says so.
    text = text.replace("@SOCIAL_INFO@", "mild" if any(values.get(key) for key, _ in SERVICES) else "none")
    if published:
        site, _, screenshots = published
        text = text.replace("@HOMEPAGE@", xml_text(site)).replace("@SCREENSHOTS@", xml_text(screenshots))
    else:
        text = re.sub(r"\n *<url type=\"homepage\">@HOMEPAGE@</url>", "", text)
        text = re.sub(r"\n *<screenshots>.*?</screenshots>", "", text, flags=re.S)
    if "@" in re.sub(r"<!--.*?-->", "", text, flags=re.S):
        fail("the metainfo still holds a placeholder")
    open(os.path.join(out, f"{ID}.metainfo.xml"), "w").write(text)
    if published:
        publish_screenshots(ET.fromstring(text), published[2], out)


def publish_screenshots(root, address, out):
    """The folder to publish at the screenshot address: each screenshot the metainfo names, at the size it claims."""
    folder = os.path.join(out, "screenshots")
    os.makedirs(folder)
    images = root.findall("./screenshots/screenshot/image")
    if not images:
        fail("the metainfo names no screenshots")
    for image in images:
        url = image.text.strip()
        if not url.startswith(address + "/"):
            fail(f"the screenshot {url} is not under the screenshot address {address}")
        name = url[len(address) + 1:]
        shipped = os.path.join(PACKAGING, "screenshots", name)
        if "/" in name or not os.path.isfile(shipped):
            fail(f"the metainfo names the screenshot {name}, which {PACKAGING}/screenshots does not hold")
        shutil.copy(shipped, folder)
        claimed = (int(image.get("width", 0)), int(image.get("height", 0)))
        if png_size(os.path.join(folder, name)) != claimed:
            fail(f"the screenshot {name} is not the {claimed[0]}x{claimed[1]} PNG the metainfo says")


def debian(published, out):
    maintainer = published[1] if published else local_maintainer()
    control = open(f"{PACKAGING}/debian/control").read().replace("@MAINTAINER@", maintainer)
    control = control.replace("@HOMEPAGE@", published[0]) if published else re.sub(r"Homepage: @HOMEPAGE@\n", "", control)
    open(os.path.join(out, "control"), "w").write(control)
    open(os.path.join(out, "changelog"), "w").write(open(f"{PACKAGING}/debian/changelog").read().replace("@MAINTAINER@", maintainer))
    copyright = open(f"{PACKAGING}/debian/copyright").read()
    copyright = copyright.replace("@MAINTAINER@", maintainer) if published else re.sub(r"Upstream-Contact: @MAINTAINER@\n", "", copyright)
    open(os.path.join(out, "copyright"), "w").write(copyright)
    return maintainer


def main(deployment_path, out, packaging=PACKAGING):
    global PACKAGING
    PACKAGING = packaging
    values = deployment_values(deployment_path)
    published = publisher(deployment_path, values)
    os.makedirs(out, exist_ok=True)
    metainfo(values, published, out)
    maintainer = debian(published, out)
    if published:
        print(f"a publisher's build for {published[0]}, maintained by {maintainer}; "
              f"publish {out}/screenshots at {published[2]}")
    else:
        print(f"a local build, maintained by {maintainer}: it names no homepage and no screenshots")


if __name__ == "__main__":
    if len(sys.argv) not in (3, 4):
        sys.exit(__doc__)
    main(*sys.argv[1:])
