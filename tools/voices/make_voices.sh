#!/usr/bin/env bash
# Synthesises the sample character's voice lines from lines.tsv.
# The voice itself is voice.sh (mono 16-bit 44.1 kHz WAV).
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
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$package_dir" "$voice_dir/Timer"

index="$work/index.jsonl"
: > "$index"
while IFS=$'\t' read -r id lang group text gloss; do
  [[ -z "$id" || "$id" == \#* ]] && continue
  if [[ $# -gt 0 && " $* " != *" $id "* ]]; then continue; fi
  out="$package_dir/$id.wav"
  [[ "$group" == "Timer" ]] && out="$voice_dir/Timer/$id.wav"
  "$here/voice.sh" "$lang" "$text" "$out"
  if [[ "$group" == "Alarm" ]]; then
    cp "$package_dir/$id.wav" "$voice_dir/$id.wav"
    if [[ "$lang" == ja ]]; then ja="$text"; en="$gloss"; else ja="$gloss"; en="$text"; fi
    jq -cn --arg file "$id.wav" --arg ja "$ja" --arg en "$en" --arg lang "$lang" --arg motion "$id" \
      '{file: $file, language: $lang, ja: $ja, en: $en, motion: $motion}' >> "$index"
  fi
  echo "$id: $(soxi -D "$out") s"
done < "$here/lines.tsv"

if [[ $# -eq 0 ]]; then jq -s '{voices: .}' "$index" > "$voice_dir/voices.json"; fi
