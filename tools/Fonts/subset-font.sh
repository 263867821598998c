#!/usr/bin/env bash
# Rebuilds assets/Fonts/NotoSansSC-Subset.otf from the system's Noto Sans CJK (Debian: fonts-noto-cjk,
# python3-fonttools). The set: Latin, punctuation, full-width forms, all of GB 2312, and every character
# above U+2E7F that the repository's own sources, scenes and docs use.
set -euo pipefail
cd "$(dirname "$0")/../.."
source_font=${1:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}
face=${2:-2} # the SC face of the collection
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
/usr/bin/python3 - "$work/chars.txt" <<'PY'
import os, sys
chars = set()
for row in range(0xA1, 0xF8):
    for col in range(0xA1, 0xFF):
        try:
            chars.add(bytes([row, col]).decode('gb2312'))
        except UnicodeDecodeError:
            pass
for root, dirs, files in os.walk('.'):
    dirs[:] = [d for d in dirs if d not in ('.git', 'bin', 'obj')]
    for name in files:
        if name.endswith(('.cs', '.json', '.md', '.txt')):
            try:
                text = open(os.path.join(root, name), encoding='utf-8').read()
            except (UnicodeDecodeError, OSError):
                continue
            chars.update(c for c in text if 0x2E7F < ord(c) < 0x10000)
open(sys.argv[1], 'w', encoding='utf-8').write(''.join(sorted(chars)))
PY
/usr/bin/python3 -m fontTools.subset "$source_font" --font-number="$face" --text-file="$work/chars.txt" \
  --unicodes="U+0020-007E,U+00A0-017F,U+2000-206F,U+20AC,U+2190-2193,U+3000-303F,U+FF00-FFEF" \
  --layout-features=kern --no-hinting --name-IDs='*' --output-file=assets/Fonts/NotoSansSC-Subset.otf
ls -l assets/Fonts/NotoSansSC-Subset.otf
