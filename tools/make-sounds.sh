#!/usr/bin/env bash
# Makes assets/sounds/*.wav: the spoken clips the levels use (listed by tools/scenes/content.py), each followed by a
# little sparkle, a cheer, claps, a swoosh, a "well done" fanfare and a gentle "try again". Speech is Festival's
# HTS voice cmu_us_slt_arctic_hts, at a young child's pace: sentences about 3 syllables a second with a pause at
# every full stop, single words a little slower than the voice's own pace. Every file is mono, 22050 Hz, 16-bit;
# the speech of every clip is brought to one loudness (tools/voice_figures.py measures it), the effects near it,
# every peak under -1 dBFS. tools/measure-voice.py checks how well the words are understood and holds these figures.
# Needs: festival, festvox-us-slt-hts, sox, python3. Run from anywhere: bash tools/make-sounds.sh
#   bash tools/make-sounds.sh --raw DIR   writes only the voice's own output of each clip's last part (what
#                                         measure-voice.py compares each clip's ending with) into DIR
#   bash tools/make-sounds.sh --texts     prints, for each part of each clip, "NAME<TAB>text given to the voice"
#                                         (NAME.1, NAME.2, ... then NAME; what measure-voice.py checks the phones of)
# sox runs with -R (repeatable: fixed seeds for noise and dither), so a re-run gives the same files.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/assets/sounds"
raw=""
texts=""
if [[ "${1:-}" == "--raw" ]]; then raw="$(mkdir -p "$2" && cd "$2" && pwd)"; fi
if [[ "${1:-}" == "--texts" ]]; then texts=1; fi
[[ -n "$raw$texts" ]] || mkdir -p "$out"
figures=(python3 "$root/tools/voice_figures.py")

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

RATE=22050
SOX=(sox -R)
FMT=(-r "$RATE" -c 1 -b 16)

# The loudness (LUFS, integrated over the speech) every spoken clip is brought to, and the highest a peak may
# reach (dBFS). A few words open with one glottal pulse far above the rest of them ("A.", "N.", "R."); that
# pulse alone is limited (voice_figures.py level), so those words can be as loud as the others.
LOUDNESS=-20
CEILING=-1.5
# The effects a little under the voice, so a cheer never drowns the word it follows (dB against LOUDNESS).
EFFECT_LEVEL=-2
SPARKLE_LEVEL=-3
# The longest a clip may be (seconds); the longest instruction said at a child's pace fits.
MAX_SECONDS=4.5

# Decimal arithmetic: calc "1.5 + 0.2"
calc() { awk "BEGIN { printf \"%.4f\", $* }"; }

# tone OUT DURATION FREQ [VOLUME]: a sine with its 2nd and 3rd harmonics, soft attack, long fade-out.
tone() {
  local f="$1" dur="$2" hz="$3" vol="${4:-1}"
  "${SOX[@]}" -n -r "$RATE" -c 3 -b 16 "$tmp/tone3.wav" \
    synth "$dur" sine "$hz" sine "$(calc "$hz * 2")" sine "$(calc "$hz * 3")"
  "${SOX[@]}" "$tmp/tone3.wav" "${FMT[@]}" "$f" remix 1v0.62,2v0.25,3v0.1 \
    fade h 0.012 fade t 0 "$dur" "$(calc "$dur * 0.92")" vol "$vol"
}

# notes OUT "START:DURATION:FREQ:VOLUME ..." : tones mixed together, each starting at its own time.
notes() {
  local f="$1" list="$2" i=0 parts=() n start dur hz vol
  for n in $list; do
    IFS=: read -r start dur hz vol <<<"$n"
    tone "$tmp/n$i.wav" "$dur" "$hz" "$vol"
    "${SOX[@]}" "$tmp/n$i.wav" "$tmp/p$i.wav" pad "$start" 0
    parts+=(-v 1 "$tmp/p$i.wav")
    i=$((i + 1))
  done
  if ((i == 1)); then cp "$tmp/p0.wav" "$f"; else "${SOX[@]}" -m "${parts[@]}" "$f"; fi
}

# Speech comes from Festival's HTS voice, made in one batch: speak NAME TEXT [PACE] [CENTS] [FADE_IN] queues TEXT
# to be said into $tmp/speech/NAME.wav (PACE above 1 is faster than the voice's own, below 1 slower; CENTS lowers
# or raises the pitch; FADE_IN is how softly it begins, in seconds), and speak_all says everything queued, in a few parallel festival processes. The pitch is moved by
# playing the voice slower or faster (sox speed), which leaves every sound of it whole, as a time-stretching pitch
# shift does not; the voice is asked for the pace that this then brings to PACE.
mkdir -p "$tmp/speech"
: >"$tmp/queue"
speak() { printf '%s\t%s\t%s\t%s\t%s\n' "$1" "$2" "${3:-1.0}" "${4:-$PITCH}" "${5:-0.005}" >>"$tmp/queue"; }
# speak_all QUEUE: says every line of QUEUE.
speak_all() {
  local jobs=4 j name text pace cents first last fade_in
  rm -f "$1".[0-9]*
  split -n "l/$jobs" -d "$1" "$1."
  for j in "$1".[0-9]*; do
    {
      echo '(voice_cmu_us_slt_arctic_hts)'
      echo '(define (say text file rate)
  (set! hts_engine_params (append cmu_us_slt_arctic_hts::hts_engine_params (list (list "-r" rate))))
  (utt.save.wave (utt.synth (eval (list (quote Utterance) (quote Text) text))) file (quote riff)))'
      while IFS=$'\t' read -r name text pace cents _; do
        printf '(say "%s" "%s" %s)\n' "$text" "$tmp/speech/$name.festival.wav" \
          "$(awk -v p="$pace" -v c="$cents" 'BEGIN { printf "%.4f", p * exp(log(2) * -c / 1200) }')"
      done <"$j"
    } >"$j.scm"
    festival -b "$j.scm" &
  done
  wait
  # the voice at its pitch, 6 dB down so that no peak clips on the way
  while IFS=$'\t' read -r name _ _ cents _; do
    "${SOX[@]}" "$tmp/speech/$name.festival.wav" "${FMT[@]}" "$tmp/speech/$name.own.wav" gain -6 speed "${cents}c"
    if [[ -n "$raw" && "$name" != *.* ]]; then cp "$tmp/speech/$name.own.wav" "$raw/$name.wav"; fi
  done <"$1"
  # cut to the speech with 20 ms before it and 30 ms after (the voice's breath and noise beyond left out), so the
  # 5 ms fades at either end touch nothing of a word: a final "p" or "t" is kept whole
  cut -f1 "$1" | sed "s|.*|$tmp/speech/&.own.wav|" | xargs "${figures[@]}" spans | paste - <(cut -f5 "$1") >"$tmp/spans"
  while IFS=$'\t' read -r name first last fade_in; do
    "${SOX[@]}" "$name" "${name%.own.wav}.wav" trim "${first}s" "=${last}s" fade h "$fade_in" -0 0.005
  done <"$tmp/spans"
}

# Words given to the voice spelt another way where, as written, Festival says other sounds than the word's, and
# words said another way, at another pace or pitch, or brought in more softly, where the plain word was heard
# wrongly by tools/measure-voice.py (each chosen there, with the neighbouring settings heard right too where any
# were): text to say -> text to give the voice; -> pace (1 is the voice's own, below 1 slower); -> cents;
# -> seconds of fade-in. Every other word is said as written, at SPEED, at PITCH, with a 5 ms fade-in. A spelling
# must keep the word's own sounds: measure-voice.py compares the sounds said with the word's in the dictionary
# (a spelling such as "wred" for "red" lost its vowel), any difference kept listed in voice_phones.py.
declare -A SAY_AS=(
  ["close your eyes"]="cloze your eyes"   # the verb, with a z sound
  ["three"]="threee"                      # a longer "ee", so it is not heard as "tree"
  # the letter's name, gliding on towards "ee": "A." alone is read as the article, "uh"; "Ay." is heard as "egg"
  ["A"]="Ey."
  ["grandma"]="grand-ma"                  # with its "nd", as "grandpa" is said: "grandma" is read "gramma"
  # "lives" spelt as it is said: Festival takes "lives" here for the plural of "life"
  ["The koala lives in a tree."]="The koala livs in a tree."
  ["The rabbit lives in a hole."]="The rabbit, livs in a hole."   # a breath after "rabbit", not "rapid"
)
declare -A PACE=(
  ["leaf"]=0.7 ["key"]=0.7 ["shoe"]=0.7 ["cookie"]=0.8 ["three"]=0.95 ["red"]=0.9 ["write"]=1.0 ["clap"]=0.95
  ["shirt"]=0.95 ["O"]=0.7 ["A"]=0.9 ["C"]=0.8 ["D"]=1.0
  # slower still, beside the later words they were heard as ("carrot", "brown", "pants", "wind", "sad")
  ["coat"]=0.75 ["drum"]=0.75 ["ears"]=0.75 ["hand"]=0.75 ["one"]=0.75 ["pig"]=0.75 ["run"]=0.75 ["six"]=0.75
)
# A word a little slower than the voice's own pace. A sentence is said first at SENTENCE_SPEED, then again at the
# pace that brings it to SENTENCE_PACE syllables a second (at its own pace the voice says 4 to 4.7).
SPEED=0.85
SENTENCE_SPEED=0.7
SENTENCE_PACE=3.0
# The voice a semitone and a half lower than its own: still a light, friendly voice, and more of its words are
# heard right (tools/measure-voice.py: 1.5 semitones lower heard the most; 3 or more, fewer again). Letter names,
# short and easily confused ("C", "E", "G"), are heard right most often a semitone lower again.
PITCH=-150
LETTER_PITCH=-250
# A few words heard right only a little lower still ("shoe" higher is "two"), or a little higher ("write" lower
# is "ride"); said higher, the rabbit's sentence ends in "howl" rather than "hole", and the koala is a "clone".
declare -A PITCH_OF=(
  ["key"]=-400 ["shirt"]=-400 ["two"]=-300 ["shoe"]=-350 ["red"]=-250 ["write"]=-100 ["G"]=-400 ["I"]=-300
  ["The rabbit lives in a hole."]=-450 ["The koala lives in a tree."]=-250
  # and lower: "coat", "ears" and "six" are then heard right beside "carrot" and "sad"
  ["coat"]=-300 ["drum"]=-300 ["ears"]=-300 ["one"]=-300 ["pig"]=-300 ["run"]=-300 ["six"]=-300
)
# "red" begins softly: its "r" begun at full voice is heard as a "b"; and "A" a little softly, or it is heard as "hey".
declare -A FADE_IN=(
  ["red"]=0.09 ["A"]=0.05
)
# Between a letter and its word ("A... apple"), and between two sentences of one clip.
LETTER_GAP=0.35
STOP_GAP=0.3

# word_text TEXT: what the voice is given for a word, phrase or sentence: "Apple!", "Stand up!". A lone letter
# is said as a letter: "A."; a sentence (ending in . ! or ?) as written.
word_text() {
  local t="${SAY_AS[$1]:-$1}"
  if [[ "$t" =~ ^[A-Z]$ ]]; then printf '%s.' "$t"
  elif [[ "$t" =~ [.!?]$ ]]; then printf '%s' "$t"
  else printf '%s!' "${t^}"; fi
}
# word_pace TEXT: a phrase or a sentence at SENTENCE_SPEED, a word or a letter at SPEED, unless PACE says.
word_pace() {
  local pace="$SPEED"
  [[ "$1" == *" "* || "$1" =~ [.!?]$ ]] && pace="$SENTENCE_SPEED"
  printf '%s' "${PACE[$1]:-$pace}"
}
# say_word NAME TEXT: queues a word, phrase, sentence or letter name.
say_word() {
  local cents="$PITCH"
  [[ "$2" =~ ^[A-Z]$ ]] && cents="$LETTER_PITCH"
  cents="${PITCH_OF[$2]:-$cents}"
  speak "$1" "$(word_text "$2")" "$(word_pace "$2")" "$cents" "${FADE_IN[$2]:-0.005}"
}

# Spoken clips: every clip the levels use, listed by tools/scenes/content.py as "clip<TAB>text to say".
# "stand up" is said "Stand up!"; a letter clip "A... apple" says the letter, a pause, then "Apple!"; a clip of
# two sentences ("Hello! Tap a game to play.") says each on its own, a pause between. Each clip's parts are
# queued as NAME.1, NAME.2, ... and its last part as NAME itself; $tmp/parts lists them, clip by clip.
clips="$(cd "$root" && python3 tools/scenes/content.py clips)"
[[ -n "$clips" ]] || { echo "tools/scenes/content.py listed no clips" >&2; exit 1; }
: >"$tmp/parts"
while IFS=$'\t' read -r -u 3 clip text; do
  case "$clip" in
    yay | clap | swoosh | well_done | you_did_it | you_finished_them_all | try_again) echo "clip name $clip is taken by a sound effect" >&2; exit 1 ;;
  esac
  if [[ "$text" =~ ^([A-Z])\.\.\.\ (.+)$ ]]; then
    said=("${BASH_REMATCH[1]}" "${BASH_REMATCH[2]}")
    gap="$LETTER_GAP"
  else
    mapfile -t said < <(printf '%s\n' "$text" | sed -E 's/([.!?]) +/\1\n/g')
    gap="$STOP_GAP"
  fi
  names=()
  for ((k = 0; k < ${#said[@]}; k++)); do
    name="$clip"
    ((k == ${#said[@]} - 1)) || name="$clip.$((k + 1))"
    say_word "$name" "${said[k]}"
    names+=("$name")
  done
  printf '%s\t%s\t%s\n' "$clip" "$gap" "${names[*]}" >>"$tmp/parts"
done 3<<<"$clips"
speak yay_voice "Yay!" 1.0
# The cheers of the celebrations (clip<TAB>words, from tools/scenes/content.py): each said as "Well done!" always was.
cheers="$(cd "$root" && python3 tools/scenes/content.py cheers)"
while IFS=$'\t' read -r clip text; do speak "${clip}_voice" "$text" 0.95; done <<<"$cheers"
[[ -z "$texts" ]] || { cut -f1,2 "$tmp/queue"; exit 0; }
speak_all "$tmp/queue"

# join_voice CLIP...: each clip's voice, its parts with a gap between them -> $tmp/voice/CLIP.wav
"${SOX[@]}" -n "${FMT[@]}" "$tmp/letter_gap.wav" trim 0 "$LETTER_GAP"
"${SOX[@]}" -n "${FMT[@]}" "$tmp/stop_gap.wav" trim 0 "$STOP_GAP"
mkdir -p "$tmp/voice"
join_voice() {
  local clip gap names name joined
  for clip in "$@"; do
    IFS=$'\t' read -r _ gap names < <(grep -P "^\Q$clip\E\t" "$tmp/parts")
    joined=()
    for name in $names; do
      ((${#joined[@]} == 0)) || joined+=("$tmp/$([[ "$gap" == "$LETTER_GAP" ]] && echo letter || echo stop)_gap.wav")
      joined+=("$tmp/speech/$name.wav")
    done
    if ((${#joined[@]} == 1)); then cp "${joined[0]}" "$tmp/voice/$clip.wav"
    else "${SOX[@]}" "${joined[@]}" "$tmp/voice/$clip.wav"; fi
  done
}
mapfile -t all < <(cut -f1 "$tmp/parts")
join_voice "${all[@]}"

# Each sentence said again at the pace that brings it to SENTENCE_PACE syllables a second: the voice says some
# sentences faster than others at one setting.
letter_clip='^[A-Z]\.\.\. '
mapfile -t sentences < <(while IFS=$'\t' read -r clip text; do
  if [[ ! "$text" =~ $letter_clip && ("$text" == *" "* || "$text" =~ [.!?]$) ]]; then printf '%s\n' "$clip"; fi
done <<<"$clips")
: >"$tmp/queue2"
for clip in "${sentences[@]}"; do
  printf '%s\t%s\n' "$tmp/voice/$clip.wav" "$(grep -P "^\Q$clip\E\t" <<<"$clips" | cut -f2)"
done | "${figures[@]}" pace | while IFS=$'\t' read -r f measured; do
  clip="$(basename "$f" .wav)"
  for name in $(grep -P "^\Q$clip\E\t" "$tmp/parts" | cut -f3); do
    grep -P "^\Q$name\E\t" "$tmp/queue" |
      awk -F'\t' -v OFS='\t' -v m="$measured" -v t="$SENTENCE_PACE" '{ $3 = sprintf("%.4f", $3 * t / m); print }'
  done
done >"$tmp/queue2"
speak_all "$tmp/queue2"
join_voice "${sentences[@]}"
[[ -z "$raw" ]] || { echo "the voice's own output: $raw"; exit 0; }

# level DIR TARGET IN...: each IN brought to TARGET LUFS, its peaks held under CEILING -> DIR/IN's name.
level() {
  local dir="$1" target="$2"
  shift 2
  mkdir -p "$dir"
  "${figures[@]}" level "$target" "$CEILING" "$dir" "$@"
}

# finish IN NAME [keep]: write assets/sounds/NAME.wav, its silent tail trimmed (not with keep: a sentence's own
# ending is already cut to the speech).
finish() {
  if [[ "${3:-}" == keep ]]; then cp "$1" "$out/$2.wav"
  else "${SOX[@]}" "$1" "$out/$2.wav" reverse silence 1 0.005 -60d reverse; fi
  printf '  %-24s %ss\n' "$2.wav" "$(soxi -D "$out/$2.wav")"
  if awk -v d="$(soxi -D "$out/$2.wav")" -v m="$MAX_SECONDS" 'BEGIN { exit !(d >= m) }'; then
    echo "$2.wav is $MAX_SECONDS s or longer: say it faster or shorter" >&2
    exit 1
  fi
}

# Each clip's voice brought to LOUDNESS as a whole.
level "$tmp/voice_level" "$LOUDNESS" "$tmp"/voice/*.wav
level "$tmp/speech_level" "$LOUDNESS" "$tmp/speech/yay_voice.wav" $(cut -f1 <<<"$cheers" | sed "s|.*|$tmp/speech/&_voice.wav|")

# The soft high sparkle after each spoken word: three quick rising bell notes, a little under the voice.
notes "$tmp/sparkle.wav" "0:0.3:1760:0.5 0.06:0.3:2217.46:0.42 0.12:0.4:2637.02:0.36"
level "$tmp/sparkle_level" "$(calc "$LOUDNESS + $SPARKLE_LEVEL")" "$tmp/sparkle.wav"

count=0
while IFS=$'\t' read -r -u 3 clip _; do
  if [[ "$clip" == say_* ]]; then
    # an instruction: a sentence after a 0.15 s lead-in, with no sparkle after it
    "${SOX[@]}" "$tmp/voice_level/$clip.wav" "$tmp/sentence.wav" pad 0.15 0
    finish "$tmp/sentence.wav" "$clip" keep
  else
    # a 0.15 s lead-in, the voice, a short gap, then the sparkle, so that the sparkle never covers the last sounds
    "${SOX[@]}" "$tmp/voice_level/$clip.wav" "$tmp/voice_p.wav" pad 0.15 0.15
    "${SOX[@]}" "$tmp/voice_p.wav" "$tmp/sparkle_level/sparkle.wav" "$tmp/word.wav"
    finish "$tmp/word.wav" "$clip"
  fi
  count=$((count + 1))
done 3<<<"$clips"
echo "spoken clips: $count"

# The effects, each brought to LOUDNESS + EFFECT_LEVEL before it is written.
effect() {
  level "$tmp/effect_level" "$(calc "$LOUDNESS + $EFFECT_LEVEL")" "$1"
  finish "$tmp/effect_level/$(basename "$1")" "$2"
}

# yay: a bright spoken "Yay!", then a C6-E6-G6 rising chime.
notes "$tmp/yay_chime.wav" "0:0.45:1046.5:0.8 0.09:0.45:1318.51:0.8 0.18:0.7:1567.98:0.8"
"${SOX[@]}" "$tmp/yay_chime.wav" "$tmp/yay_chime_soft.wav" vol 0.45
"${SOX[@]}" "$tmp/speech_level/yay_voice.wav" "$tmp/yay_voice_p.wav" pad 0.05 0.05
"${SOX[@]}" "$tmp/yay_voice_p.wav" "$tmp/yay_chime_soft.wav" "$tmp/yay.wav"
effect "$tmp/yay.wav" yay

# clap: four hand claps, each a few very short band-passed noise bursts and a quick tail.
"${SOX[@]}" -n "${FMT[@]}" "$tmp/noise.wav" synth 2 whitenoise
clap_one() {   # clap_one OUT NOISE_OFFSET BAND_HZ
  local f="$1" off="$2" band="$3" parts=() k=0 b at len
  for b in 0:0.008 0.009:0.008 0.019:0.01 0.028:0.11; do
    IFS=: read -r at len <<<"$b"
    "${SOX[@]}" "$tmp/noise.wav" "$tmp/cb$k.wav" trim "$(calc "$off + $at")" "$len" \
      fade p 0.0008 "$len" "$(calc "$len - 0.0008")" pad "$at" 0
    parts+=(-v 1 "$tmp/cb$k.wav")
    k=$((k + 1))
  done
  "${SOX[@]}" -m "${parts[@]}" "$tmp/clap_raw.wav"
  "${SOX[@]}" "$tmp/clap_raw.wav" "$f" highpass 500 bandpass "$band" 1.1q gain -n -6
}
parts=()
i=0
for c in 0:0.10:1250:1 0.27:0.45:1050:0.85 0.53:0.80:1400:0.95 0.80:1.25:1150:0.9; do
  IFS=: read -r at off band vol <<<"$c"
  clap_one "$tmp/clap$i.wav" "$off" "$band"
  "${SOX[@]}" "$tmp/clap$i.wav" "$tmp/clap${i}_p.wav" pad "$at" 0
  parts+=(-v "$vol" "$tmp/clap${i}_p.wav")
  i=$((i + 1))
done
"${SOX[@]}" -m "${parts[@]}" "$tmp/claps.wav"
"${SOX[@]}" "$tmp/claps.wav" "$tmp/claps_room.wav" gain -4 reverb 22 50 25 pad 0 0.2
effect "$tmp/claps_room.wav" clap

# swoosh: ~0.4 s of pink noise through a narrow band that sweeps from low to high and back a little, swelling
# and fading. Made as overlapping grains, each band-passed at the sweep's frequency for its moment.
"${SOX[@]}" -n "${FMT[@]}" "$tmp/sw_noise.wav" synth 0.6 pinknoise
parts=()
GRAINS=28
for ((g = 0; g < GRAINS; g++)); do
  at="$(calc "$g * 0.014")"
  # sweep: 350 Hz rising to ~2600 Hz at 70% of the way, then easing down to ~1900 Hz
  hz="$(awk -v x="$(calc "$g / ($GRAINS - 1)")" 'BEGIN {
    if (x < 0.7) f = 350 * exp(log(2600 / 350) * (x / 0.7)); else f = 2600 - 700 * ((x - 0.7) / 0.3);
    printf "%.1f", f }')"
  amp="$(awk -v x="$(calc "($g + 0.5) / $GRAINS")" 'BEGIN { s = sin(3.14159265 * x); printf "%.4f", s * sqrt(s) }')"
  "${SOX[@]}" "$tmp/sw_noise.wav" "$tmp/g$g.wav" trim "$at" 0.04 \
    bandpass "$hz" 2.5q bandpass "$hz" 2.5q gain -n -12 fade h 0.02 0.04 0.02 vol "$amp" pad "$at" 0
  parts+=(-v 1 "$tmp/g$g.wav")
done
"${SOX[@]}" -m "${parts[@]}" "$tmp/swoosh.wav"
effect "$tmp/swoosh.wav" swoosh

# well_done and every other cheer: a rising C5-E5-G5-C6 fanfare, then the cheer's words once its last note has
# faded, so what a celebration prints is what it says.
notes "$tmp/fanfare.wav" \
  "0:0.28:523.25:0.75 0.13:0.28:659.26:0.75 0.26:0.28:783.99:0.75 0.39:0.6:1046.5:0.85 0.39:0.6:1050.0:0.3"
"${SOX[@]}" "$tmp/fanfare.wav" "$tmp/fanfare_soft.wav" vol 0.5
while IFS=$'\t' read -r clip _; do
  "${SOX[@]}" "$tmp/speech_level/${clip}_voice.wav" "$tmp/${clip}_voice_p.wav" pad 0.08 0
  "${SOX[@]}" "$tmp/fanfare_soft.wav" "$tmp/${clip}_voice_p.wav" "$tmp/$clip.wav"
  effect "$tmp/$clip.wav" "$clip"
done <<<"$cheers"

# try_again: after a wrong pick, a soft low falling pair (D4, then B3) with a slow attack: no buzzer, nothing that
# scolds, over before the word is said again.
notes "$tmp/try_again_raw.wav" "0:0.3:293.66:0.6 0.22:0.5:246.94:0.6"
"${SOX[@]}" "$tmp/try_again_raw.wav" "$tmp/try_again.wav" fade h 0.04
effect "$tmp/try_again.wav" try_again

echo "done: $out"
