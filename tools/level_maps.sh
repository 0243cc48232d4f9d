#!/usr/bin/env bash
# Draws the plan of every shipped layout into content/levels/maps/ (run after a Release build; under a virtual
# display when there is none).
set -euo pipefail
cd "$(dirname "$0")/.."
program=src/Stitchtime/bin/Release/net10.0/Stitchtime
[ -x "$program" ] || { echo "level_maps: build first: dotnet build src/Stitchtime -c Release" >&2; exit 1; }
runner=()
if [ -z "${DISPLAY:-}" ]; then runner=(xvfb-run -a -s "-screen 0 1280x1024x24"); fi
mkdir -p content/levels/maps
n=0
# The hand-made layouts; a generated one (content/levels/g*.json) is drawn on demand with --level-map FILE.
for file in content/levels/[0-9]*.json; do
  n=$((n + 1))
  name=$(basename "$file" .json)
  "${runner[@]}" "$program" --level-map "$n" --out "content/levels/maps/$name.png" 2> >(grep -v '^ALSA' >&2)
  # A 64-colour palette keeps each plan near 60 KB instead of 240 KB; the plans read the same.
  if command -v convert >/dev/null 2>&1; then convert "content/levels/maps/$name.png" -colors 64 "PNG8:content/levels/maps/$name.png"; fi
done
