#!/usr/bin/env bash
# Makes assets/pictures/*.png: Noto emoji pictures and the hand-drawn SVGs in tools/svg/.
# Needs: node + npm (reaching the npm registry), rsvg-convert (librsvg2-bin), python3.
# Run from anywhere: bash tools/make-pictures.sh
set -euo pipefail

NOTO_VERSION=1.2.9   # @iconify-json/noto, pinned so the pictures do not change under us

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/assets/pictures"
mkdir -p "$out"

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# Picture file name = Noto icon name.
EMOJI=(
  apple=red-apple
  banana=banana
  cat=cat-face
  dog=dog-face
  fish=fish
  star=star
  trophy=trophy
  party=party-popper
  house=house
  right_arrow=right-arrow
  hand=backhand-index-pointing-up
  speaker=speaker-high-volume
  speaking_head=speaking-head
  speaker_off=muted-speaker
  ear=ear
  # the pictures the levels need (python3 tools/scenes/content.py pictures), A-Z
  backpack=backpack
  ball=basketball
  bathtub=bathtub
  bed=bed
  bee=honeybee
  bell=bell
  blue_circle=blue-circle
  bread=bread
  bus=bus
  butterfly=butterfly
  cake=birthday-cake
  car=automobile
  carrot=carrot
  chair=chair
  cheese=cheese-wedge
  cherries=cherries
  chick=baby-chick
  chicken=chicken
  clapping_hands=clapping-hands
  clock=alarm-clock
  cloud=cloud
  cloud_rain=cloud-with-rain
  cookie=cookie
  corn=ear-of-corn
  cow=cow
  crab=crab
  crayon=crayon
  crown=crown
  crying_face=loudly-crying-face
  dolphin=dolphin
  donkey=donkey
  door=door
  dove=dove
  duck=duck
  egg=egg
  flower=tulip
  fox=fox
  globe=globe-showing-europe-africa
  goat=goat
  goose=goose
  grapes=grapes
  green_circle=green-circle
  hat=top-hat
  hole=hole
  honey=honey-pot
  horse=horse
  ice_cream=soft-ice-cream
  juice=beverage-box
  key=key
  keycap_10=keycap-10
  keycap_1=keycap-1
  keycap_2=keycap-2
  keycap_3=keycap-3
  keycap_4=keycap-4
  keycap_5=keycap-5
  keycap_6=keycap-6
  keycap_7=keycap-7
  keycap_8=keycap-8
  keycap_9=keycap-9
  kite=kite
  koala=koala
  leaf=maple-leaf
  lemon=lemon
  lion=lion
  milk=glass-of-milk
  mirror=mirror
  moon=crescent-moon
  mountain=mountain
  mushroom=mushroom
  nose=nose
  notebook=notebook
  octopus=octopus
  open_book=open-book
  orange_circle=orange-circle
  orange_square=orange-square
  paintbrush=paintbrush
  pear=pear
  pencil=pencil
  person_biking=person-biking
  person_climbing=person-climbing
  person_raising_hand=person-raising-hand
  person_running=person-running
  person_standing=person-standing
  person_swimming=person-swimming
  pig=pig
  pineapple=pineapple
  pizza=pizza
  potato=potato
  pouring_liquid=pouring-liquid
  purple_circle=purple-circle
  rabbit=rabbit
  rainbow=rainbow
  red_circle=red-circle
  red_heart=red-heart
  red_triangle=red-triangle-pointed-up
  rice=cooked-rice
  ruler=straight-ruler
  sailboat=sailboat
  scissors=scissors
  shark=shark
  sheep=ewe
  shoe=running-shoe
  sleeping_face=sleeping-face
  snowman=snowman
  sofa=couch-and-lamp
  soup=pot-of-food
  strawberry=strawberry
  sun=sun
  t_shirt=t-shirt
  tangerine=tangerine
  teddy_bear=teddy-bear
  tomato=tomato
  toothbrush=toothbrush
  train=locomotive
  tree=deciduous-tree
  turkey=turkey
  turtle=turtle
  umbrella=umbrella
  violin=violin
  watermelon=watermelon
  waving_hand=waving-hand
  whale=spouting-whale
  window=window
  woman_dancing=woman-dancing
  writing_hand=writing-hand
  yellow_circle=yellow-circle
  yo_yo=yo-yo
  zebra=zebra
)

# Every picture the levels need must be in the list above.
need="$(cd "$root" && python3 tools/scenes/content.py pictures)"
missing=()
for name in $need; do
  [[ " ${EMOJI[*]%%=*} " == *" $name "* ]] || missing+=("$name")
done
if ((${#missing[@]})); then
  echo "pictures the levels need but the EMOJI list lacks: ${missing[*]}" >&2
  exit 1
fi

echo "installing @iconify-json/noto@$NOTO_VERSION into a temporary folder"
npm install --prefix "$tmp/npm" --no-save --no-package-lock --no-audit --no-fund --ignore-scripts \
  --loglevel=error "@iconify-json/noto@$NOTO_VERSION" >/dev/null
pkg="$tmp/npm/node_modules/@iconify-json/noto"
installed="$(node -p "require('$pkg/package.json').version")"
if [[ "$installed" != "$NOTO_VERSION" ]]; then
  echo "expected @iconify-json/noto $NOTO_VERSION, got $installed" >&2
  exit 1
fi

node "$root/tools/noto-extract.mjs" "$pkg" "$tmp/svg" "${EMOJI[@]}"
for pair in "${EMOJI[@]}"; do
  name="${pair%%=*}"
  rsvg-convert -w 256 -h 256 "$tmp/svg/$name.svg" -o "$out/$name.png"
  echo "  $name.png  <- noto:${pair#*=}"
done

# Hand-drawn pictures keep the size written in their SVG.
for name in card card_tall card_plain panel ribbon background shadow_round slot glow halo white tile forward; do
  rsvg-convert "$root/tools/svg/$name.svg" -o "$out/$name.png"
  echo "  $name.png  <- tools/svg/$name.svg"
done

# The Noto pictures are Apache-2.0: ship the licence text beside the credits.
# The package does not include the licence file, so take Debian's copy.
if [[ -f "$pkg/LICENSE" ]]; then
  cp "$pkg/LICENSE" "$root/assets/LICENSE-Apache-2.0.txt"
else
  cp /usr/share/common-licenses/Apache-2.0 "$root/assets/LICENSE-Apache-2.0.txt"
fi
echo "done: $out"
