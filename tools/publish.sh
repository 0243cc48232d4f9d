#!/usr/bin/env bash
# Publishes the game as self-contained, trimmed builds, one folder and one archive per platform:
#   tools/publish.sh                  all four (win-x64, osx-arm64, osx-x64, linux-x64) into dist/
#   tools/publish.sh linux-x64        only the ones named
# Each folder holds the executable, the window library's native file and content/. OUT=DIR changes dist/.
set -euo pipefail
cd "$(dirname "$0")/.."

out=${OUT:-dist}
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(win-x64 osx-arm64 osx-x64 linux-x64)
# The platform this machine builds native code for: linux-x64, osx-arm64 …
case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) host_rid=linux-x64 ;;
  Darwin-arm64) host_rid=osx-arm64 ;;
  Darwin-x86_64) host_rid=osx-x64 ;;
  *) host_rid=none ;;
esac
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)

for rid in "${rids[@]}"; do
  case "$rid" in
    # src/Stitchtime/Stitchtime.csproj makes the Windows build a GUI program with the game's icon.
    win-x64 | osx-arm64 | osx-x64 | linux-x64) ;;
    *) echo "publish: no build for '$rid'; the platforms are win-x64, osx-arm64, osx-x64 and linux-x64" >&2; exit 2 ;;
  esac
  dir="$out/$rid"
  rm -rf "$dir"
  # The machine's own platform is compiled to native code (Native AOT: nothing is compiled or loaded at start-up);
  # the others cannot be from here, and are compiled ahead of time as ReadyToRun inside a single file.
  if [ "$rid" = "$host_rid" ] && [ -z "${READYTORUN_ONLY:-}" ]; then
    linker=$(command -v clang >/dev/null 2>&1 && echo clang || { command -v gcc >/dev/null 2>&1 && echo gcc; } || true)
    if [ -z "$linker" ]; then
      echo "publish: $rid is compiled to native code and needs a C linker; install clang or gcc (or set READYTORUN_ONLY=1)" >&2
      exit 2
    fi
    echo "publish: $rid (native, linked with $linker)"
    compile=(-p:PublishAot=true -p:CppCompilerAndLinker="$linker")
  elif [ "$rid" = win-x64 ]; then
    # Windows gets the program as a folder of files, not one bundled exe: the bundled single file stops at once under
    # Wine 8 (the runtime's own library fails to load, exit 137), while this layout starts, plays and draws the same
    # picture, and .ci/run proves it so. It is the one layout that is checked without a Windows machine.
    echo "publish: $rid (ReadyToRun, as a folder)"
    compile=(-p:PublishTrimmed=true -p:PublishReadyToRun=true)
  else
    echo "publish: $rid (ReadyToRun)"
    compile=(-p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true)
  fi
  # SeparateBuildFolders: every project compiles into folders of its own (Directory.Build.props), not the Release
  # build's, or the play command's next `dotnet run` would compile and link it all again.
  dotnet publish src/Stitchtime/Stitchtime.csproj -c Release -r "$rid" --self-contained -nologo -v q \
    -p:SeparateBuildFolders=true "${compile[@]}" -p:DebugType=none -p:GenerateDocumentationFile=false \
    -warnaserror -o "$dir"
  cp LICENSE "$dir/"
  name="stitchtime-$version-$rid"
  case "$rid" in
    linux-*)
      mv "$dir/Stitchtime" "$dir/stitchtime"
      cp packaging/stitchtime.desktop packaging/install-desktop-entry.sh "$dir/"
      cp content/icons/stitchtime.png "$dir/stitchtime.png"
      # The desktop's icon theme sizes, made from the one picture.
      python3 tools/packaging.py icons content/icons/stitchtime.png "$dir/icons"
      tar -czf "$out/$name.tar.gz" -C "$out" "$rid" ;;
    osx-*)
      # Stitchtime.app (Info.plist, the .icns made here, content in Resources), zipped keeping modes and links.
      rm -f "$out/$name.zip"
      python3 tools/packaging.py app "$dir" "$out/$name.zip" "$version" ;;
    win-*)
      (cd "$out" && rm -f "$name.zip" && python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "$name" "$rid") ;;
  esac
  echo "publish: $dir ($(du -sh "$dir" | cut -f1)), $out/$name.*"
done
