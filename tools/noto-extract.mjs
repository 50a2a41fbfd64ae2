// Writes one standalone SVG file per requested Noto emoji.
// Usage: node noto-extract.mjs <path to @iconify-json/noto> <output dir> out_name=icon-name ...
import { readFileSync, writeFileSync, mkdirSync } from "node:fs";
import { join } from "node:path";

const [pkgDir, outDir, ...pairs] = process.argv.slice(2);
if (!pkgDir || !outDir || pairs.length === 0) {
  console.error("usage: node noto-extract.mjs PKG_DIR OUT_DIR name=icon ...");
  process.exit(2);
}
const set = JSON.parse(readFileSync(join(pkgDir, "icons.json"), "utf8"));
mkdirSync(outDir, { recursive: true });

for (const pair of pairs) {
  const [name, iconName] = pair.split("=");
  const icon = set.icons[iconName];
  if (!icon) {
    console.error(`noto icon not found: ${iconName}`);
    process.exit(1);
  }
  const left = icon.left ?? set.left ?? 0;
  const top = icon.top ?? set.top ?? 0;
  const width = icon.width ?? set.width ?? 16;
  const height = icon.height ?? set.height ?? 16;
  const svg =
    `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" ` +
    `width="${width}" height="${height}" viewBox="${left} ${top} ${width} ${height}">${icon.body}</svg>\n`;
  writeFileSync(join(outDir, `${name}.svg`), svg);
}
