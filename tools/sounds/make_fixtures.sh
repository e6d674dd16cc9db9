#!/bin/sh
# Writes the small decoder test files (needs sox, flac, vorbis-tools and lame).
# The FLAC files are lossless copies of the WAV files beside them, so the tests compare samples exactly.
set -eu
out="${1:-$(dirname "$0")/../../tests/Dawnbell.Tests/Sound/fixtures}"
mkdir -p "$out"
cd "$out"
sox -n -r 22050 -b 16 -c 2 stereo16.wav synth 0.25 sine 440 sine 660 gain -3 pad 0 0.2
sox -n -r 48000 -b 24 -c 1 mono24.wav synth 0.1 sine 1000 gain -1 pad 0.05 0
sox -n -r 8000 -b 8 -c 1 mono8.wav synth 0.05 square 200 gain -6
flac -s -f -5 -o stereo16.flac stereo16.wav
flac -s -f -8 -o mono24.flac mono24.wav
flac -s -f -0 --lax --blocksize=1152 -o stereo16-fixed.flac stereo16.wav
oggenc -Q -q 2 -o stereo16.ogg stereo16.wav
lame --silent -b 64 stereo16.wav stereo16.mp3
head -c 3000 stereo16.flac > truncated.flac
head -c 100 stereo16.wav > truncated.wav
printf 'This is not a sound file, just some text.\n' > notaudio.wav
