// Writes one standalone SVG file per picture, from its source as tools/scenes/content.py lists it:
// "noto:<icon>" is a Noto emoji of the package; "svg:<drawing>" is <drawing dir>/<drawing>.svg, where each
// <noto icon="name" x=".." y=".." size=".."/> becomes that emoji, drawn in that square (x, y default 0; size
// defaults to the emoji's own). A drawing without one is copied as it is.
// Usage: node noto-extract.mjs <path to @iconify-json/noto> <drawing dir> <output dir> name=source ...
import { readFileSync, writeFileSync, mkdirSync } from "node:fs";
import { join } from "node:path";

const [pkgDir, drawingDir, outDir, ...pairs] = process.argv.slice(2);
if (!pkgDir || !drawingDir || !outDir || pairs.length === 0) {
  console.error("usage: node noto-extract.mjs PKG_DIR DRAWING_DIR OUT_DIR name=noto:icon|svg:drawing ...");
  process.exit(2);
}
const set = JSON.parse(readFileSync(join(pkgDir, "icons.json"), "utf8"));
mkdirSync(outDir, { recursive: true });

function fail(message) {
  console.error(message);
  process.exit(1);
}

function icon(name) {
  const found = set.icons[name];
  if (!found) fail(`noto icon not found: ${name}`);
  return {
    body: found.body,
    left: found.left ?? set.left ?? 0,
    top: found.top ?? set.top ?? 0,
    width: found.width ?? set.width ?? 16,
    height: found.height ?? set.height ?? 16,
  };
}

function standalone(name) {
  const { body, left, top, width, height } = icon(name);
  return (
    `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" ` +
    `width="${width}" height="${height}" viewBox="${left} ${top} ${width} ${height}">${body}</svg>\n`
  );
}

// An emoji inside a drawing: a nested <svg> as big as the square it is given.
function placed(attributes, drawing) {
  const attr = {};
  for (const [, key, value] of attributes.matchAll(/([a-z]+)="([^"]*)"/g)) attr[key] = value;
  if (!attr.icon) fail(`${drawing}: a <noto> element names no icon`);
  const { body, left, top, width, height } = icon(attr.icon);
  const size = attr.size ?? width;
  return (
    `<svg x="${attr.x ?? 0}" y="${attr.y ?? 0}" width="${size}" height="${size}" ` +
    `viewBox="${left} ${top} ${width} ${height}">${body}</svg>`
  );
}

for (const pair of pairs) {
  const at = pair.indexOf("=");
  const name = pair.slice(0, at);
  const [kind, what] = pair.slice(at + 1).split(":");
  let svg;
  if (kind === "noto") svg = standalone(what);
  else if (kind === "svg") {
    const file = join(drawingDir, `${what}.svg`);
    svg = readFileSync(file, "utf8").replace(/<noto\s([^>]*?)\/>/g, (_, attributes) => placed(attributes, file));
  } else fail(`${name}: unknown source ${pair.slice(at + 1)}`);
  writeFileSync(join(outDir, `${name}.svg`), svg);
}
