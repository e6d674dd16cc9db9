#!/usr/bin/env python3
"""Builds the sample character's voice sets: line bundles (content bundles, docs/content-bundles.md) per language.

    make_lines.py [SET ...]      SET: vela_pink_lines (built in) or c001_f_voice_hoshi (the starry-night outfit's)

Each line of the set's table becomes a line of its language's bundle NAME_ja / NAME_en, beside the conversation table
conversation_<lang>.json. A line's text is cut at its tags ({name}, {time}, ...): every other piece is a recorded clip
(voice.sh, 22.05 kHz, stored as Ogg Vorbis), a tag a text phrase voiced when she speaks. Pieces of punctuation only
are shown but not recorded. The built-in set is written as bundle files with their information files into
src/Dawnbell/assets/AssetBundles/Android; the other as bundle folders of the example content sources, published
with tools/ContentServer. Needs what voice.sh needs.
"""
import hashlib
import json
import pathlib
import re
import shutil
import subprocess
import sys
import tempfile
import zipfile

HERE = pathlib.Path(__file__).resolve().parent
ROOT = HERE.parents[1]
RATE = "22050"
STAMP = (2026, 1, 1, 0, 0, 0)
PUNCTUATION = "\t 、。，．,.!?！？…〜~"
SILENT = re.compile(f"^[{re.escape(PUNCTUATION)}]*$")
TAG = re.compile(r"(\{[^{}]+\})")

SETS = {
    "vela_pink_lines": {"table": "home_lines.tsv", "pack": "vela_pink.lines", "character": "vela_pink",
                        "out": ROOT / "src/Dawnbell/assets/AssetBundles/Android", "built_in": True},
    "c001_f_voice_hoshi": {"table": "hoshi_lines.tsv", "pack": "c001_f_voice_hoshi", "character": "c001",
                           "out": ROOT / "examples/content/sources/bundles/c001/VoiceData", "built_in": False},
}


def lines(table):
    for row in (HERE / table).read_text(encoding="utf-8").splitlines():
        if not row or row.startswith("#"):
            continue
        line_id, lang, situation, text = row.split("\t")
        yield line_id, lang, situation, text


def phrases(line_id, lang, text, clips, work):
    result = []
    for index, piece in enumerate(TAG.split(text)):
        if TAG.fullmatch(piece):
            result.append({"Type": 0, "Tag": piece, "Text": piece})
        elif piece and not SILENT.match(piece):
            clip = f"{line_id}_{index}"
            wav = work / f"{clip}.wav"
            ogg = work / f"{clip}.ogg"
            subprocess.run([str(HERE / "voice.sh"), lang, piece.lstrip(PUNCTUATION).rstrip(), str(wav), RATE], check=True)
            subprocess.run(["sox", "-V1", str(wav), "-C", "3", str(ogg)], check=True)
            clips[clip] = ogg.read_bytes()
            result.append({"Type": 1, "Tag": "", "Text": piece, "ClipName": clip})
    return result


def entries_of(name, lang, records, clips):
    assets = [{"name": "lines", "kind": "record", "path": "lines.json"},
              {"name": "conversation", "kind": "record", "path": "conversation.json"}]
    assets += [{"name": clip, "kind": "audio", "path": f"clips/{clip}.ogg"} for clip in sorted(clips)]
    entries = {"manifest.json": json.dumps({"name": name, "assets": assets}, ensure_ascii=False, indent=1).encode(),
               "lines.json": json.dumps(records, ensure_ascii=False, indent=1).encode(),
               "conversation.json": (HERE / f"conversation_{lang}.json").read_bytes()}
    entries.update({f"clips/{clip}.ogg": data for clip, data in clips.items()})
    return entries


def write_zip(out, name, entries):
    path = out / name
    with zipfile.ZipFile(path, "w", zipfile.ZIP_DEFLATED) as bundle:
        for entry in sorted(entries):
            info = zipfile.ZipInfo(entry, STAMP)
            info.compress_type = zipfile.ZIP_DEFLATED
            bundle.writestr(info, entries[entry])
    data = path.read_bytes()
    description = {"bundleName": name, "hash": hashlib.sha256(data).hexdigest()[:32], "crc": 0,
                   "sizeInBytes": len(data), "url": f"AssetBundles/Android/{name}", "dateCreated": "2026-01-01T00:00:00"}
    (out / f"{name}.json").write_text(json.dumps(description) + "\n", encoding="utf-8")
    return len(data)


def write_folder(out, name, entries):
    folder = out / name
    shutil.rmtree(folder, ignore_errors=True)
    for entry, data in entries.items():
        (folder / entry).parent.mkdir(parents=True, exist_ok=True)
        (folder / entry).write_bytes(data)
    return sum(len(d) for d in entries.values())


def build(set_name):
    voice_set = SETS[set_name]
    voice_set["out"].mkdir(parents=True, exist_ok=True)
    by_lang = {}
    all_lines = list(lines(voice_set["table"]))
    texts = {line_id: text for line_id, _, _, text in all_lines}
    with tempfile.TemporaryDirectory() as temp:
        work = pathlib.Path(temp)
        for line_id, lang, situation, text in all_lines:
            records, clips = by_lang.setdefault(lang, ([], {}))
            twin = line_id.replace("_ja_", "_en_") if lang == "ja" else line_id.replace("_en_", "_ja_")
            records.append({"id": line_id if voice_set["built_in"] else f"{set_name}.{line_id}", "packID": voice_set["pack"] + "_" + lang, "characterID": voice_set["character"],
                            "useDescription": situation, "Text": text, "LocalizeText": texts.get(twin, ""),
                            "PhraseList": phrases(line_id, lang, text, clips, work), "FaceId": "", "MotionId": ""})
        for lang, (records, clips) in by_lang.items():
            name = f"{set_name}_{lang}"
            entries = entries_of(name, lang, records, clips)
            size = (write_zip if voice_set["built_in"] else write_folder)(voice_set["out"], name, entries)
            print(f"{name}: {len(records)} lines, {len(clips)} clips, {size} bytes")


def main():
    for set_name in sys.argv[1:] or list(SETS):
        build(set_name)


if __name__ == "__main__":
    main()
