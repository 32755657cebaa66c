#!/bin/sh
# Cuts the Chinese UI font down to the characters the string tables use (about a hundred glyphs, a few tens of KB
# instead of 5 MB). Run it after changing assets/strings/*.json; the glyph test fails until you do.
# Needs Debian's fonts-wqy-microhei (the font, Apache 2.0) and python3-fonttools (pyftsubset).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
source_font=${CJK_FONT:-/usr/share/fonts/truetype/wqy/wqy-microhei.ttc}
out="$repo/assets/fonts/WenQuanYiMicroHei-Subset.ttf"
[ -f "$source_font" ] || { echo "no $source_font: apt-get install fonts-wqy-microhei" >&2; exit 1; }

text=$(mktemp)
trap 'rm -f "$text"' EXIT
# Every character of every table beyond ASCII; the Latin font draws the rest.
/usr/bin/python3 - "$repo/assets/strings" > "$text" <<'PY'
import json, pathlib, sys
chars = set()
for table in sorted(pathlib.Path(sys.argv[1]).glob("*.json")):
    for value in json.loads(table.read_text(encoding="utf-8")).values():
        chars.update(c for c in value if ord(c) > 0x7E)
sys.stdout.write("".join(sorted(chars)))
PY
/usr/bin/python3 -m fontTools.subset "$source_font" --font-number=0 --text-file="$text" \
    --layout-features='' --no-hinting --desubroutinize --name-IDs='*' --output-file="$out"
echo "wrote $out ($(wc -c < "$out") bytes, $(wc -m < "$text") characters)"
