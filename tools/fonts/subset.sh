#!/usr/bin/env bash
# Rebuilds the UI font under src/engine/Assets/Fonts from Debian's Noto Sans CJK.
# The characters: ASCII, Latin-1, common punctuation, full-width forms, the 3755 common
# Simplified Chinese characters, tools/fonts/extra-chars.txt, every non-ASCII character in src/
# and in any further files or folders given as arguments.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$repo/src/engine/Assets/Fonts"
noto=/usr/share/fonts/opentype/noto

if [ ! -f "$noto/NotoSansCJK-Regular.ttc" ] || ! /usr/bin/python3 -c "import fontTools" 2>/dev/null; then
  apt-get install -y fonts-noto-cjk python3-fonttools
fi

mkdir -p "$out"
/usr/bin/python3 "$here/subset.py" "$out" "$noto/NotoSansCJK-Regular.ttc" "$noto/NotoSansCJK-Bold.ttc" \
  "$here/extra-chars.txt" "$repo/src" "$@"
ls -l "$out"
