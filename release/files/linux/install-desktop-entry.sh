#!/bin/sh
# Adds the game to this user's applications menu: the desktop entry, pointing at the game in this
# folder, and its icons. Run it again after moving the folder; --remove takes both away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/idle-tower-defence.desktop"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  find "$data/icons/hicolor" -name idle-tower-defence.png -delete 2>/dev/null || true
  echo "Removed the menu entry and the icons."
  exit 0
fi

for size_dir in "$here"/icons/hicolor/*; do
  size=$(basename "$size_dir")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$size_dir/apps/idle-tower-defence.png" "$data/icons/hicolor/$size/apps/"
done

# Exec names the program in this folder, quoted as desktop entries quote: \ " ` $ escaped inside
# double quotes (written \\ in the file), % doubled.
program=$(printf '%s' "$here/IdleTowerDefence" | sed -e 's/%/%%/g' -e 's/[\\"`$]/\\\\&/g')
mkdir -p "$data/applications"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$program" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/idle-tower-defence.desktop" > "$entry"
echo "Added 挂机塔防 to the applications menu ($entry)."
