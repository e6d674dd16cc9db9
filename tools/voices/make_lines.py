#!/usr/bin/env python3
"""Builds the sample character's built-in line bundles from home_lines.tsv.

Each language becomes one bundle, src/Dawnbell/assets/AssetBundles/Android/vela_pink_lines_<lang> (a zip with
manifest.json, lines.json and clips/*.wav), with its description <name>.json beside it. A line's text is cut at
{name}: every other piece is a recorded clip (voice.sh, 22.05 kHz), the name a text phrase voiced at run time.
Pieces of punctuation only are shown but not recorded. Needs what voice.sh needs.
"""
import hashlib
import json
import pathlib
import re
import subprocess
import tempfile
import zipfile
import zlib

HERE = pathlib.Path(__file__).resolve().parent
ROOT = HERE.parents[1]
OUT = ROOT / "src/Dawnbell/assets/AssetBundles/Android"
PACK = "vela_pink.lines"
CHARACTER = "vela_pink"
RATE = "22050"
STAMP = (2026, 1, 1, 0, 0, 0)
PUNCTUATION = "\t 、。，．,.!?！？…〜~"
SILENT = re.compile(f"^[{re.escape(PUNCTUATION)}]*$")


def lines():
    for row in (HERE / "home_lines.tsv").read_text(encoding="utf-8").splitlines():
        if not row or row.startswith("#"):
            continue
        line_id, lang, situation, text = row.split("\t")
        yield line_id, lang, situation, text


def phrases(line_id, lang, text, clips, work):
    result = []
    for index, piece in enumerate(re.split(r"(\{name\})", text)):
        if piece == "{name}":
            result.append({"Type": 0, "Tag": "{name}", "Text": "{name}"})
        elif piece and not SILENT.match(piece):
            clip = f"{line_id}_{index}"
            wav = work / f"{clip}.wav"
            subprocess.run([str(HERE / "voice.sh"), lang, piece.lstrip(PUNCTUATION).rstrip(), str(wav), RATE], check=True)
            clips[clip] = wav.read_bytes()
            result.append({"Type": 1, "Tag": "", "Text": piece, "ClipName": clip})
    return result


def write_bundle(lang, records, clips):
    name = f"vela_pink_lines_{lang}"
    path = OUT / name
    assets = [{"name": "lines", "kind": "SpeakPartList", "file": "lines.json"}]
    assets += [{"name": clip, "kind": "AudioClip", "file": f"clips/{clip}.wav"} for clip in sorted(clips)]
    entries = {"manifest.json": json.dumps({"assets": assets}, ensure_ascii=False, indent=1).encode(),
               "lines.json": json.dumps(records, ensure_ascii=False, indent=1).encode()}
    entries.update({f"clips/{clip}.wav": data for clip, data in clips.items()})
    with zipfile.ZipFile(path, "w", zipfile.ZIP_DEFLATED) as bundle:
        for entry in sorted(entries):
            info = zipfile.ZipInfo(entry, STAMP)
            info.compress_type = zipfile.ZIP_DEFLATED
            bundle.writestr(info, entries[entry])
    data = path.read_bytes()
    description = {"bundleName": name, "hash": hashlib.md5(data).hexdigest(), "crc": zlib.crc32(data),
                   "sizeInBytes": len(data), "url": f"AssetBundles/Android/{name}", "dateCreated": "2026-01-01T00:00:00"}
    (OUT / f"{name}.json").write_text(json.dumps(description) + "\n", encoding="utf-8")
    print(f"{name}: {len(records)} lines, {len(clips)} clips, {len(data)} bytes")


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    by_lang = {}
    all_lines = list(lines())
    texts = {line_id: text for line_id, _, _, text in all_lines}
    with tempfile.TemporaryDirectory() as temp:
        work = pathlib.Path(temp)
        for line_id, lang, situation, text in all_lines:
            records, clips = by_lang.setdefault(lang, ([], {}))
            twin = line_id.replace("_ja_", "_en_") if lang == "ja" else line_id.replace("_en_", "_ja_")
            records.append({"id": line_id, "packID": PACK + "_" + lang, "characterID": CHARACTER,
                            "useDescription": situation, "Text": text, "LocalizeText": texts.get(twin, ""),
                            "PhraseList": phrases(line_id, lang, text, clips, work), "FaceId": "", "MotionId": ""})
        for lang, (records, clips) in by_lang.items():
            write_bundle(lang, records, clips)


if __name__ == "__main__":
    main()
