#!/usr/bin/env bash
# Starts the Windows x64 package exactly as a player gets it, under Wine, and fails unless it plays:
#   tools/check_windows_package.sh dist/stitchtime-<version>-win-x64.zip
# It unpacks the archive into a new folder and, in a new Wine prefix,
#   1. plays one level headless with the built-in player, with no --data-dir, so the progress must land in
#      %LOCALAPPDATA%\Stitchtime, and reads the run's report: the level must be completed;
#   2. opens the window on a virtual display, lets the built-in player run and saves a screenshot, which must be
#      a picture (not one flat colour).
# Needs wine (64-bit is enough: the program is x64), xvfb-run and python3; ImageMagick's identify when present.
set -euo pipefail

zip=${1:?usage: tools/check_windows_package.sh PATH-TO-win-x64.zip}
[ -f "$zip" ] || { echo "windows: no package at $zip; run tools/publish.sh win-x64 first" >&2; exit 2; }
wine=$(command -v wine64 || { [ -x /usr/lib/wine/wine64 ] && echo /usr/lib/wine/wine64; } || command -v wine || true)
[ -n "$wine" ] || { echo "windows: no wine found; install Debian's wine and wine64 (apt-get install wine wine64)" >&2; exit 2; }

work=$(mktemp -d)
trap 'WINEPREFIX="$work/prefix" wineserver -k >/dev/null 2>&1 || true; rm -rf "$work"' EXIT
python3 -c 'import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])' "$zip" "$work/unpacked"
exe=$(find "$work/unpacked" -name Stitchtime.exe | head -n 1)
[ -n "$exe" ] || { echo "windows: $zip holds no Stitchtime.exe" >&2; exit 1; }

export WINEPREFIX="$work/prefix" WINEDEBUG=-all WINEDLLOVERRIDES="mscoree=;mshtml="
# Paths as the Windows program sees them: Wine maps / to Z:.
winpath() { local p=${1//\//\\}; echo "Z:$p"; }

# 1. Headless, one level, in the default data folder.
start=$SECONDS
"$wine" "$exe" --headless --autoplay --levels 1 --seed 7 --report "$(winpath "$work/report.json")" >"$work/headless.log" 2>&1 \
  || { tail -n 20 "$work/headless.log" >&2; echo "windows: the headless run failed" >&2; exit 1; }
grep -q '"levelsCompleted": 1' "$work/report.json" \
  || { tail -n 20 "$work/headless.log" >&2; echo "windows: the headless run did not complete a level" >&2; exit 1; }
prefs=$(find "$WINEPREFIX/drive_c/users" -path '*/AppData/Local/Stitchtime/prefs.json' | head -n 1)
[ -n "$prefs" ] || { echo "windows: nothing was saved in %LOCALAPPDATA%\\Stitchtime" >&2; exit 1; }
echo "windows: the package completed a level under Wine headless, saved in %LOCALAPPDATA%\\Stitchtime ($((SECONDS - start)) s)"
# The next run must reach the display: a Wine server left from the headless run has no window driver.
wineserver -w

# 2. In the window, on a virtual display, with a screenshot once the level is under way.
start=$SECONDS
data="$work/data"
mkdir -p "$data"
xvfb-run -a -s "-screen 0 1280x1024x24" "$wine" "$exe" --autoplay --seed 7 --data-dir "$(winpath "$data")" \
  --screenshot "$(winpath "$work/shot.png")" --frames 600 >"$work/window.log" 2>&1 \
  || { tail -n 20 "$work/window.log" >&2; echo "windows: the window run failed" >&2; exit 1; }
[ -s "$work/shot.png" ] || { tail -n 20 "$work/window.log" >&2; echo "windows: the window run saved no screenshot" >&2; exit 1; }
colours=$(python3 - "$work/shot.png" <<'EOF'
# Counts the distinct colours of an 8-bit RGB or RGBA PNG (what --screenshot writes).
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
pos, chunks, width, height, kind = 8, [], 0, 0, 0
while pos < len(data):
    length, name = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if name == b"IHDR":
        width, height, depth, kind = struct.unpack(">IIBB", body[:10])
        assert depth == 8 and kind in (2, 6), "unexpected PNG format"
    elif name == b"IDAT":
        chunks.append(body)
    pos += 12 + length
raw, size = zlib.decompress(b"".join(chunks)), 3 if kind == 2 else 4
stride, prev, seen = width * size, bytearray(width * size), set()
for y in range(height):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - size] if i >= size else 0
        b, c = prev[i], prev[i - size] if i >= size else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    seen.update(bytes(line[i:i + 3]) for i in range(0, stride, size * 7))
    prev = line
print(len(seen))
EOF
)
[ "$colours" -ge 64 ] || { echo "windows: the screenshot is blank ($colours colours)" >&2; exit 1; }
echo "windows: the package drew the level in the window under Wine ($colours colours sampled, $((SECONDS - start)) s)"
if [ -n "${SHOT_OUT:-}" ]; then cp "$work/shot.png" "$SHOT_OUT"; fi
