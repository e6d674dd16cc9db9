#!/usr/bin/env bash
# Synthesises the sample character's voice lines from lines.tsv.
# Japanese: Open JTalk (nitech m001 voice) raised in pitch and formants.
# English: Festival with the HTS "slt" voice, raised a little.
# Both are brightened and normalised by sox; output is mono 16-bit 44.1 kHz WAV.
#   every line      -> tools/VelaPinkGenerator/assets/sounds/<id>.wav (package motion sounds)
#   "Alarm" lines   -> src/Dawnbell/assets/Voice/<id>.wav + voices.json (built-in clips)
#   "Timer" lines   -> src/Dawnbell/assets/Voice/Timer/<id>.wav (the timer and stopwatch screens' lines)
# Arguments, when given, are the ids to make (default: every line).
# Needs: open-jtalk open-jtalk-mecab-naist-jdic hts-voice-nitech-jp-atr503-m001
#        festival festvox-us-slt-hts sox jq
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
package_dir="$root/tools/VelaPinkGenerator/assets/sounds"
voice_dir="$root/src/Dawnbell/assets/Voice"
dic=/var/lib/mecab/dic/open-jtalk/naist-jdic
htsvoice=/usr/share/hts-voice/nitech-jp-atr503-m001/nitech_jp_atr503_m001.htsvoice

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$package_dir" "$voice_dir/Timer"

# Shared finishing chain: trim silence at both ends, lift presence, gentle air, short fades.
finish() {
  local in="$1" out="$2" shift_cents="$3"
  local trimmed="$work/trimmed.wav"
  sox -D -V1 "$in" -r 44100 -b 16 -c 1 "$trimmed" \
    pitch "$shift_cents" \
    highpass 110 \
    equalizer 2800 1.0q 3 \
    treble 3 6000 \
    silence 1 0.01 0.4% reverse silence 1 0.01 0.4% reverse
  sox -D -V1 "$trimmed" "$out" fade q 0.008 -0 0.06 pad 0.04 0.12 norm -1.5
}

speak_ja() {
  printf '%s\n' "$1" | open_jtalk -x "$dic" -m "$htsvoice" \
    -fm 10 -a 0.58 -jf 1.25 -r 1.02 -ow "$2"
}

speak_en() {
  printf '%s\n' "$1" > "$work/line.txt"
  text2wave -eval "(voice_cmu_us_slt_arctic_hts)" -o "$2" "$work/line.txt"
}

index="$work/index.jsonl"
: > "$index"
while IFS=$'\t' read -r id lang group text gloss; do
  [[ -z "$id" || "$id" == \#* ]] && continue
  if [[ $# -gt 0 && " $* " != *" $id "* ]]; then continue; fi
  raw="$work/$id.raw.wav"
  out="$package_dir/$id.wav"
  [[ "$group" == "Timer" ]] && out="$voice_dir/Timer/$id.wav"
  case "$lang" in
    ja) speak_ja "$text" "$raw"; finish "$raw" "$out" 330 ;;
    en) speak_en "$text" "$raw"; finish "$raw" "$out" 300 ;;
    *) echo "unknown language '$lang' for $id" >&2; exit 1 ;;
  esac
  if [[ "$group" == "Alarm" ]]; then
    cp "$package_dir/$id.wav" "$voice_dir/$id.wav"
    if [[ "$lang" == ja ]]; then ja="$text"; en="$gloss"; else ja="$gloss"; en="$text"; fi
    jq -cn --arg file "$id.wav" --arg ja "$ja" --arg en "$en" --arg lang "$lang" --arg motion "$id" \
      '{file: $file, language: $lang, ja: $ja, en: $en, motion: $motion}' >> "$index"
  fi
  echo "$id: $(soxi -D "$out") s"
done < "$here/lines.tsv"

if [[ $# -eq 0 ]]; then jq -s '{voices: .}' "$index" > "$voice_dir/voices.json"; fi
