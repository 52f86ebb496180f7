#!/usr/bin/env bash
# Makes the player archives in artifacts/release/: linux-x64 (tar.gz), win-x64 (zip), osx-arm64 and osx-x64
# (a Curbside.app in a zip). Each carries its own trimmed .NET runtime compiled ahead of time with the game, the
# content, a player's README and the licence notices. Name targets to build only those: tools/release.sh linux-x64
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${targets[@]}"; do
  case "$rid" in linux-x64 | win-x64 | osx-arm64 | osx-x64) ;; *) echo "release: unknown target '$rid'" >&2; exit 2 ;; esac
done
for tool in dotnet zip tar gzip; do
  command -v "$tool" >/dev/null || { echo "release: '$tool' is needed (apt-get install $tool)" >&2; exit 1; }
done

out=$root/artifacts/release
work=$root/artifacts/release-work
rm -rf "$work"
mkdir -p "$out" "$work"
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

# The player's README takes its controls and save folders from the repository's README, so they never drift.
player_readme() {
  local sections="$work/sections.md"
  awk '/^## Controls/ { p = 1 } /^## Options/ { p = 0 } p' README.md > "$sections"
  awk -v version="$version" -v sections="$sections" '
    $0 == "@SECTIONS@" { while ((getline line < sections) > 0) print line; next }
    { gsub("@VERSION@", version); print }' tools/release/PLAYER-README.md > "$1"
}

notices() {
  local dest=$1 rid=$2 pub=$3
  mkdir -p "$dest"
  cp tools/release/notices/*.txt "$dest/"
  # The runtime's own licence and third-party notices, from the very runtime pack that was shipped.
  local runtime
  runtime=$(sed -n 's/.*"version": *"\([^"]*\)".*/\1/p' "$pub/TruckGame.runtimeconfig.json" | head -n 1)
  local pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
  [ -f "$pack/LICENSE.TXT" ] || { echo "release: runtime pack not found at $pack" >&2; exit 1; }
  cp "$pack/LICENSE.TXT" "$dest/dotnet-runtime-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dest/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
}

info_plist() {
  cat <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Curbside</string>
  <key>CFBundleDisplayName</key><string>Curbside</string>
  <key>CFBundleIdentifier</key><string>org.curbside.Curbside</string>
  <key>CFBundleExecutable</key><string>TruckGame</string>
  <key>CFBundleIconFile</key><string>curbside.icns</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.racing-games</string>
  <key>NSHighResolutionCapable</key><true/>
  <key>NSHumanReadableCopyright</key><string>Copyright (c) 2027 the Curbside developers</string>
</dict>
</plist>
PLIST
}

for rid in "${targets[@]}"; do
  echo "== $rid"
  pub="$work/$rid/publish"
  dotnet publish src/TruckGame -c Release -r "$rid" --artifacts-path "$work/build" -o "$pub" -nologo -v quiet
  # Files only debuggers, crash-dump and trace tools load, and the alternative collectors a setting would pick.
  rm -f "$pub"/createdump "$pub"/createdump.exe "$pub"/*mscordaccore* "$pub"/*mscordbi* \
        "$pub"/libcoreclrtraceptprovider.so "$pub"/*clrgc*
  name="Curbside-$version-$rid"
  stage="$work/$rid/stage"
  mkdir -p "$stage/$name"
  case "$rid" in
    linux-x64)
      cp -a "$pub"/. "$stage/$name/"
      cp src/TruckGame/icon/curbside.png tools/release/curbside.desktop tools/release/install-desktop-entry.sh "$stage/$name/"
      chmod 755 "$stage/$name/TruckGame" "$stage/$name/install-desktop-entry.sh"
      player_readme "$stage/$name/README.txt"
      notices "$stage/$name/licenses" "$rid" "$pub"
      rm -f "$out/$name.tar.gz"
      tar --sort=name --owner=0 --group=0 --numeric-owner -C "$stage" -cf - "$name" | gzip -9 -n > "$out/$name.tar.gz"
      ;;
    win-x64)
      cp -a "$pub"/. "$stage/$name/"
      player_readme "$stage/$name/README.txt"
      sed -i 's/$/\r/' "$stage/$name/README.txt"
      notices "$stage/$name/licenses" "$rid" "$pub"
      rm -f "$out/$name.zip"
      (cd "$stage" && zip -q -r -X -9 "$out/$name.zip" "$name")
      ;;
    osx-*)
      app="$stage/$name/Curbside.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$pub"/. "$app/MacOS/"
      chmod 755 "$app/MacOS/TruckGame"
      cp src/TruckGame/icon/curbside.icns "$app/Resources/"
      info_plist > "$app/Info.plist"
      player_readme "$stage/$name/README.txt"
      notices "$stage/$name/licenses" "$rid" "$pub"
      rm -f "$out/$name.zip"
      # -y keeps symbolic links as links; Info-ZIP keeps the executable bits macOS needs.
      (cd "$stage" && zip -q -r -y -X -9 "$out/$name.zip" "$name")
      ;;
  esac
  rm -rf "$work/$rid"
done
rm -rf "$work"

echo "== archives in artifacts/release"
for rid in "${targets[@]}"; do
  for f in "$out/Curbside-$version-$rid".*; do
    awk -v n="$(basename "$f")" -v b="$(stat -c %s "$f")" 'BEGIN { printf "%-40s %6.1f MB\n", n, b / 1048576 }'
  done
done
