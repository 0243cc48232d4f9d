#!/usr/bin/env bash
# Publishes the game as self-contained, trimmed single-file builds, one folder and one archive per platform:
#   tools/publish.sh                  all four (win-x64, osx-arm64, osx-x64, linux-x64) into dist/
#   tools/publish.sh linux-x64        only the ones named
# Each folder holds the executable, the window library's native file and content/. OUT=DIR changes dist/.
set -euo pipefail
cd "$(dirname "$0")/.."

out=${OUT:-dist}
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(win-x64 osx-arm64 osx-x64 linux-x64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)

for rid in "${rids[@]}"; do
  case "$rid" in
    # src/Stitchtime/Stitchtime.csproj makes the Windows build a GUI program with the game's icon.
    win-x64 | osx-arm64 | osx-x64 | linux-x64) ;;
    *) echo "publish: no build for '$rid'; the platforms are win-x64, osx-arm64, osx-x64 and linux-x64" >&2; exit 2 ;;
  esac
  dir="$out/$rid"
  rm -rf "$dir"
  echo "publish: $rid"
  dotnet publish src/Stitchtime/Stitchtime.csproj -c Release -r "$rid" --self-contained -nologo -v q \
    -p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    -warnaserror -o "$dir"
  cp LICENSE "$dir/"
  name="stitchtime-$version-$rid"
  case "$rid" in
    linux-*)
      mv "$dir/Stitchtime" "$dir/stitchtime"
      cp packaging/stitchtime.desktop "$dir/"
      cp content/icons/stitchtime.png "$dir/stitchtime.png"
      tar -czf "$out/$name.tar.gz" -C "$out" "$rid" ;;
    osx-*)
      tar -czf "$out/$name.tar.gz" -C "$out" "$rid" ;;
    win-*)
      (cd "$out" && rm -f "$name.zip" && python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "$name" "$rid") ;;
  esac
  echo "publish: $dir ($(du -sh "$dir" | cut -f1)), $out/$name.*"
done
