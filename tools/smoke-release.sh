#!/usr/bin/env bash
# Plays each release archive that can run on this machine, from a fresh folder: the Linux one natively, the Windows
# one under Wine when Wine is installed. For each: --version, a headless autoplay of level 0:0 with the default data
# folder (pointed into the fresh folder), then a few seconds in a window under Xvfb with a screenshot. Fails when an
# archive does not run, saves elsewhere than the player's README says, or gets another autoplay result than the first.
# Make the archives first: tools/release.sh
set -uo pipefail
cd "$(dirname "$0")/.."
root=$PWD
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
release=$root/artifacts/release
shots=$release/smoke
mkdir -p "$shots"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
failures=0
reference=""

fail() { echo "FAIL $*"; failures=$((failures + 1)); }

# The last lines of a run's output, shown when it failed.
show_tail() { tr -d '\r' < "$1" | grep -v -e '^ALSA lib' -e '^\s*$' | tail -n 8 | sed 's/^/    | /'; }

# The autoplay's result: how it ended and the level time it reports.
result_of() { printf 'exit %s; %s' "$1" "$(tr -d '\r' < "$2" | grep -o 'Autopilot: .*' | tail -n 1)"; }

check_result() {
  local rid=$1 result=$2
  echo "  autoplay: $result"
  case "$result" in "exit 0; Autopilot: level complete"*) ;; *) fail "$rid: the autoplay did not complete level 0:0"; show_tail "$3"; return ;; esac
  if [ -z "$reference" ]; then reference=$result; reference_rid=$rid
  elif [ "$result" != "$reference" ]; then fail "$rid: autoplay result differs from $reference_rid's ($reference)"; fi
}

check_window() {
  local rid=$1 log=$2 shot=$3
  if [ -s "$shot" ]; then cp "$shot" "$shots/$rid.png"; echo "  window: screenshot $shots/$rid.png ($(stat -c %s "$shot") bytes)"
  else fail "$rid: no screenshot from the window run"; fi
  grep -o 'First frame drawn .*' "$log" | sed 's/^/  /'
}

run_linux() {
  local archive="$release/Curbside-$version-linux-x64.tar.gz"
  [ -f "$archive" ] || { echo "== linux-x64: no archive ($archive)"; return; }
  echo "== linux-x64"
  local dir="$work/linux" home="$work/linux-home"
  mkdir -p "$dir" "$home"
  tar -xzf "$archive" -C "$dir"
  local game="$dir/Curbside-$version-linux-x64"
  local printed; printed=$("$game/TruckGame" --version)
  echo "  --version: $printed"
  [ "$printed" = "Curbside $version" ] || fail "linux-x64: --version printed '$printed'"

  (cd "$work" && HOME="$home" XDG_DATA_HOME="$home/data" "$game/TruckGame" --headless --level 0:0 --autoplay >"$work/linux-auto.log" 2>&1)
  check_result linux-x64 "$(result_of $? "$work/linux-auto.log")" "$work/linux-auto.log"
  if [ -f "$home/data/Curbside/prefs.json" ]; then echo "  saves: \$XDG_DATA_HOME/Curbside/prefs.json"
  else fail "linux-x64: no prefs.json in \$XDG_DATA_HOME/Curbside"; fi

  if command -v xvfb-run >/dev/null; then
    (cd "$work" && xvfb-run -a -s "-screen 0 1280x720x24" "$game/TruckGame" --data-dir "$work/linux-window" --level 0:0 \
      --seconds 5 --screenshot "$work/linux.png" >"$work/linux-window.log" 2>&1) ||
      { fail "linux-x64: the window run failed"; show_tail "$work/linux-window.log"; }
    check_window linux-x64 "$work/linux-window.log" "$work/linux.png"
  else echo "  window: skipped (no xvfb-run)"; fi
}

run_windows() {
  local archive="$release/Curbside-$version-win-x64.zip"
  [ -f "$archive" ] || { echo "== win-x64: no archive ($archive)"; return; }
  if ! command -v wine >/dev/null; then echo "== win-x64: skipped (Wine is not installed: apt-get install wine64)"; return; fi
  echo "== win-x64 (Wine $(wine --version 2>/dev/null))"
  local dir="$work/windows"
  mkdir -p "$dir"
  (cd "$dir" && unzip -q "$archive")
  local game="$dir/Curbside-$version-win-x64"
  export WINEPREFIX="$work/wineprefix" WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
  local printed; printed=$(cd "$game" && wine TruckGame.exe --version 2>/dev/null | tr -d '\r')
  echo "  --version: $printed"
  [ "$printed" = "Curbside $version" ] || fail "win-x64: --version printed '$printed'"

  (cd "$game" && wine TruckGame.exe --headless --level 0:0 --autoplay >"$work/windows-auto.log" 2>&1)
  check_result win-x64 "$(result_of $? "$work/windows-auto.log")" "$work/windows-auto.log"
  local saves; saves=$(ls "$WINEPREFIX"/drive_c/users/*/AppData/Roaming/Curbside/prefs.json 2>/dev/null | head -n 1)
  if [ -n "$saves" ]; then echo "  saves: %APPDATA%\\Curbside\\prefs.json (${saves#"$WINEPREFIX/"})"
  else fail "win-x64: no prefs.json in %APPDATA%\\Curbside"; fi

  if command -v xvfb-run >/dev/null; then
    # Wine's desktop process from the headless runs has no display; a fresh one starts with Xvfb's.
    wineserver -k 2>/dev/null || true
    (cd "$game" && xvfb-run -a -s "-screen 0 1280x720x24" wine TruckGame.exe --data-dir 'C:\curbside-window' --level 0:0 \
      --seconds 5 --screenshot windows.png >"$work/windows-window.log" 2>&1) ||
      { fail "win-x64: the window run failed"; show_tail "$work/windows-window.log"; }
    check_window win-x64 "$work/windows-window.log" "$game/windows.png"
  else echo "  window: skipped (no xvfb-run)"; fi
  wineserver -k 2>/dev/null || true
}

run_linux
run_windows
for rid in osx-arm64 osx-x64; do
  [ -f "$release/Curbside-$version-$rid.zip" ] && echo "== $rid: not run (no macOS here)"
done
if [ -z "$reference" ]; then fail "no archive could be run"; fi
if [ "$failures" -eq 0 ]; then echo "smoke test passed"; else echo "smoke test: $failures failure(s)"; exit 1; fi
