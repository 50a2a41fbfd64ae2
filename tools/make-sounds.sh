#!/usr/bin/env bash
# Makes assets/sounds/*.wav: the spoken clips the levels use (listed by tools/scenes/content.py), each followed by a
# little sparkle, a cheer, claps, a swoosh, a "well done" fanfare and a gentle "try again". Speech is Festival's
# HTS voice cmu_us_slt_arctic_hts; tools/measure-voice.py checks how well its words are understood. Every file is
# mono, 22050 Hz, 16-bit, trimmed, peak-normalised to -3 dBFS.
# Needs: festival, festvox-us-slt-hts, sox, python3. Run from anywhere: bash tools/make-sounds.sh
# sox runs with -R (repeatable: fixed seeds for noise and dither), so a re-run gives the same files.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/assets/sounds"
mkdir -p "$out"

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

RATE=22050
SOX=(sox -R)
FMT=(-r "$RATE" -c 1 -b 16)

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

# Speech comes from Festival's HTS voice, made in one batch: speak NAME TEXT [RATE] [CENTS] queues TEXT to be said
# into $tmp/speech/NAME.wav (RATE above 1 is faster; CENTS moves the pitch), and speak_all says everything queued,
# in a few parallel festival processes.
mkdir -p "$tmp/speech"
: >"$tmp/queue"
speak() { printf '%s\t%s\t%s\t%s\n' "$1" "$2" "${3:-1.0}" "${4:-$PITCH}" >>"$tmp/queue"; }
speak_all() {
  local jobs=4 j
  split -n "l/$jobs" -d "$tmp/queue" "$tmp/queue."
  for j in "$tmp"/queue.*; do
    {
      echo '(voice_cmu_us_slt_arctic_hts)'
      echo '(define (say text file rate)
  (set! hts_engine_params (append cmu_us_slt_arctic_hts::hts_engine_params (list (list "-r" rate))))
  (utt.save.wave (utt.synth (eval (list (quote Utterance) (quote Text) text))) file (quote riff)))'
      while IFS=$'\t' read -r name text rate _; do
        printf '(say "%s" "%s" %s)\n' "$text" "$tmp/speech/$name.raw.wav" "$rate"
      done <"$j"
    } >"$j.scm"
    festival -b "$j.scm" &
  done
  wait
  # silence (below -60 dB) trimmed from both ends, the voice lowered, peak at -1 dBFS
  while IFS=$'\t' read -r name _ _ cents; do
    "${SOX[@]}" "$tmp/speech/$name.raw.wav" "${FMT[@]}" "$tmp/speech/$name.trim.wav" \
      silence 1 0.01 0.1% reverse silence 1 0.01 0.1% reverse
    "${SOX[@]}" "$tmp/speech/$name.trim.wav" "$tmp/speech/$name.wav" pitch "$cents" fade h 0.005 0 0.03 gain -n -1
  done <"$tmp/queue"
}

# finish IN NAME: trim the tail, normalise to -3 dBFS, write assets/sounds/NAME.wav.
finish() {
  "${SOX[@]}" "$1" "${FMT[@]}" "$out/$2.wav" reverse silence 1 0.005 -60d reverse gain -n -3
  printf '  %-24s %ss\n' "$2.wav" "$(soxi -D "$out/$2.wav")"
  if awk -v d="$(soxi -D "$out/$2.wav")" 'BEGIN { exit !(d >= 3) }'; then
    echo "$2.wav is 3 s or longer: say it faster or shorter" >&2
    exit 1
  fi
}

# Words said another way or at another pace, where the plain word was heard wrongly by tools/measure-voice.py:
# text to say -> text to give the voice, and text to say -> hts_engine speed rate (1 is the voice's own pace,
# below 1 slower). Every other word is said as written, at the voice's own pace.
declare -A SAY_AS=(
  ["close your eyes"]="cloze your eyes"   # the verb, with a z sound
  ["three"]="threee"                      # a longer "ee", so it is not heard as "tree"
)
declare -A PACE=(
  ["leaf"]=0.8 ["moon"]=0.9 ["three"]=1.1 ["two"]=0.7 ["chick"]=0.9 ["cookie"]=0.8 ["key"]=0.8
  ["A"]=0.8 ["O"]=0.7 ["P"]=0.9 ["S"]=0.8
)
SPEED=1.0
# The voice a semitone and a half lower than its own: still a light, friendly voice, and more of its words are
# heard right (tools/measure-voice.py: 1.5 semitones lower heard the most; 3 or more, fewer again). Letter names,
# short and easily confused ("C", "E", "G"), are heard right most often a semitone lower again.
PITCH=-150
LETTER_PITCH=-250
# A few words heard right only a little lower still (cents, as sox's pitch takes them); said higher, the rabbit's
# sentence ends in "hell" rather than "hole".
declare -A PITCH_OF=(
  ["key"]=-400 ["shirt"]=-400 ["I"]=-300 ["The rabbit lives in a hole."]=-300
)

# word_text TEXT: what the voice is given for a word or phrase: "Apple!". A lone letter is said as a letter: "A.";
# a sentence (an instruction, ending in . ! or ?) as written.
word_text() {
  local t="${SAY_AS[$1]:-$1}"
  if [[ "$t" =~ ^[A-Z]$ ]]; then printf '%s.' "$t"
  elif [[ "$t" =~ [.!?]$ ]]; then printf '%s' "$t"
  else printf '%s!' "${t^}"; fi
}
word_rate() { printf '%s' "${PACE[$1]:-$SPEED}"; }
# say_word NAME TEXT: queues a word, phrase or letter name.
say_word() {
  local cents="$PITCH"
  [[ "$2" =~ ^[A-Z]$ ]] && cents="$LETTER_PITCH"
  cents="${PITCH_OF[$2]:-$cents}"
  speak "$1" "$(word_text "$2")" "$(word_rate "$2")" "$cents"
}

# Spoken clips: every clip the levels use, listed by tools/scenes/content.py as "clip<TAB>text to say".
# "stand up" is said "Stand up!"; a letter clip "A... apple" says the letter, a short pause, then "Apple!".
clips="$(cd "$root" && python3 tools/scenes/content.py clips)"
[[ -n "$clips" ]] || { echo "tools/scenes/content.py listed no clips" >&2; exit 1; }
while IFS=$'\t' read -r -u 3 clip text; do
  case "$clip" in
    yay | clap | swoosh | well_done | try_again) echo "clip name $clip is taken by a sound effect" >&2; exit 1 ;;
  esac
  if [[ "$text" =~ ^([A-Z])\.\.\.\ (.+)$ ]]; then
    word="${BASH_REMATCH[2]}"
    say_word "$clip.letter" "${BASH_REMATCH[1]}"
    say_word "$clip" "$word"
  else
    say_word "$clip" "$text"
  fi
done 3<<<"$clips"
speak yay_voice "Yay!" 1.0
speak wd_voice "Well done!" 0.95
speak_all

# The soft high sparkle after each spoken word: three quick rising bell notes.
notes "$tmp/sparkle.wav" "0:0.3:1760:0.5 0.06:0.3:2217.46:0.42 0.12:0.4:2637.02:0.36"
"${SOX[@]}" "$tmp/sparkle.wav" "$tmp/sparkle_soft.wav" vol 0.3
"${SOX[@]}" -n "${FMT[@]}" "$tmp/gap.wav" trim 0 0.35

# spoken_clip NAME VOICE: a 0.15 s lead-in, the voice, a short gap, then the sparkle, so that the sparkle never
# covers the word's last sounds -> assets/sounds/NAME.wav.
spoken_clip() {
  "${SOX[@]}" "$2" "$tmp/voice_p.wav" pad 0.15 0.15
  "${SOX[@]}" "$tmp/voice_p.wav" "$tmp/sparkle_soft.wav" "$tmp/word.wav"
  finish "$tmp/word.wav" "$1"
}

count=0
while IFS=$'\t' read -r -u 3 clip text; do
  if [[ "$clip" == say_* ]]; then
    # an instruction: a sentence, with no sparkle after it
    "${SOX[@]}" "$tmp/speech/$clip.wav" "$tmp/sentence.wav" pad 0.15 0
    finish "$tmp/sentence.wav" "$clip"
    count=$((count + 1))
    continue
  elif [[ -f "$tmp/speech/$clip.letter.wav" ]]; then
    "${SOX[@]}" "$tmp/speech/$clip.letter.wav" "$tmp/gap.wav" "$tmp/speech/$clip.wav" "$tmp/voice.wav"
  else
    cp "$tmp/speech/$clip.wav" "$tmp/voice.wav"
  fi
  spoken_clip "$clip" "$tmp/voice.wav"
  count=$((count + 1))
done 3<<<"$clips"
echo "spoken clips: $count"

# yay: a bright spoken "Yay!", then a C6-E6-G6 rising chime.
notes "$tmp/yay_chime.wav" "0:0.45:1046.5:0.8 0.09:0.45:1318.51:0.8 0.18:0.7:1567.98:0.8"
"${SOX[@]}" "$tmp/yay_chime.wav" "$tmp/yay_chime_soft.wav" vol 0.45
"${SOX[@]}" "$tmp/speech/yay_voice.wav" "$tmp/yay_voice_p.wav" pad 0.05 0.05
"${SOX[@]}" "$tmp/yay_voice_p.wav" "$tmp/yay_chime_soft.wav" "$tmp/yay.wav"
finish "$tmp/yay.wav" yay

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
finish "$tmp/claps_room.wav" clap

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
finish "$tmp/swoosh.wav" swoosh

# well_done: a rising C5-E5-G5-C6 fanfare, then "Well done!" once its last note has faded.
notes "$tmp/fanfare.wav" \
  "0:0.28:523.25:0.75 0.13:0.28:659.26:0.75 0.26:0.28:783.99:0.75 0.39:0.6:1046.5:0.85 0.39:0.6:1050.0:0.3"
"${SOX[@]}" "$tmp/fanfare.wav" "$tmp/fanfare_soft.wav" vol 0.5
"${SOX[@]}" "$tmp/speech/wd_voice.wav" "$tmp/wd_voice_p.wav" pad 0.08 0
"${SOX[@]}" "$tmp/fanfare_soft.wav" "$tmp/wd_voice_p.wav" "$tmp/well_done.wav"
finish "$tmp/well_done.wav" well_done

# try_again: after a wrong pick, a soft low falling pair (D4, then B3) with a slow attack: no buzzer, nothing that
# scolds, over before the word is said again.
notes "$tmp/try_again_raw.wav" "0:0.3:293.66:0.6 0.22:0.5:246.94:0.6"
"${SOX[@]}" "$tmp/try_again_raw.wav" "$tmp/try_again.wav" fade h 0.04
finish "$tmp/try_again.wav" try_again

echo "done: $out"
