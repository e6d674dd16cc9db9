#!/usr/bin/env bash
# The sample character's voice, shared by make_voices.sh and make_lines.py.
#   voice.sh LANG TEXT OUT.wav [RATE]   (LANG ja or en; mono 16-bit WAV, 44100 Hz unless RATE is given)
# Japanese: Open JTalk (nitech m001 voice) raised in pitch and formants. English: Festival with the HTS "slt"
# voice, raised a little. Both are brightened, trimmed and normalised by sox.
# Needs: open-jtalk open-jtalk-mecab-naist-jdic hts-voice-nitech-jp-atr503-m001 festival festvox-us-slt-hts sox
set -euo pipefail

dic=/var/lib/mecab/dic/open-jtalk/naist-jdic
htsvoice=/usr/share/hts-voice/nitech-jp-atr503-m001/nitech_jp_atr503_m001.htsvoice
lang="$1" text="$2" out="$3" rate="${4:-44100}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Trim silence at both ends, lift presence, gentle air, short fades.
finish() {
  local in="$1" shift_cents="$2"
  sox -D -V1 "$in" -r "$rate" -b 16 -c 1 "$work/trimmed.wav" \
    pitch "$shift_cents" \
    highpass 110 \
    equalizer 2800 1.0q 3 \
    treble 3 6000 \
    silence 1 0.01 0.4% reverse silence 1 0.01 0.4% reverse
  sox -D -V1 "$work/trimmed.wav" "$out" fade q 0.008 -0 0.06 pad 0.04 0.12 norm -1.5
}

case "$lang" in
  ja)
    printf '%s\n' "$text" | open_jtalk -x "$dic" -m "$htsvoice" -fm 10 -a 0.58 -jf 1.25 -r 1.02 -ow "$work/raw.wav"
    finish "$work/raw.wav" 330 ;;
  en)
    printf '%s\n' "$text" > "$work/line.txt"
    text2wave -eval "(voice_cmu_us_slt_arctic_hts)" -o "$work/raw.wav" "$work/line.txt"
    finish "$work/raw.wav" 300 ;;
  *) echo "unknown language '$lang'" >&2; exit 1 ;;
esac
