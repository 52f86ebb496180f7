#!/bin/sh
# Adds Curbside to the desktop's application menu for this user, pointing at this folder; --remove takes it out.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/curbside.desktop" "$icons/curbside.png"
  echo "Curbside removed from the application menu."
  exit 0
fi
# A desktop entry's command line has its own quoting; a folder name that would need it is refused, not guessed at.
case "$here" in
  *[\"\`\$\\%]* | *"
"*) echo "This folder's name has characters a desktop entry cannot hold: $here. Move the game elsewhere and try again." >&2; exit 1 ;;
esac
mkdir -p "$apps" "$icons"
cp "$here/curbside.png" "$icons/curbside.png"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s/TruckGame"\nPath=%s\n' "$here" "$here" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/curbside.desktop" > "$apps/curbside.desktop"
echo "Curbside added to the application menu ($apps/curbside.desktop)."
