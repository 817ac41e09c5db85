#!/bin/sh
# Installs the game for the current user: a launcher in ~/.local/bin, a desktop entry and an
# icon in the user's data folder, so the game shows in the desktop's menu. Nothing needs root.
# Run it from the unpacked folder; run it with --uninstall to remove what it installed.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
app=idle-client
entry=$data/applications/$app.desktop
icon=$data/icons/hicolor/256x256/apps/$app.png

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$entry" "$icon" "$bin/$app"
  echo "removed the launcher, the desktop entry and the icon (the game's folder and your settings stay)"
  exit 0
fi

# The paths go into a shell script and a sed replacement: refuse the characters that would
# change what those do rather than write something else.
case $here$bin in
  *\'* | *\"* | *'|'* | *'&'* | *'\'*)
    echo "error: move the game to a folder without quotes, |, & or \\ in its path" >&2
    exit 1 ;;
esac

mkdir -p "$data/applications" "$(dirname "$icon")" "$bin"
cp "$here/sprites/ui/icon.png" "$icon"
printf '#!/bin/sh\nexec '\''%s/Desktop'\'' "$@"\n' "$here" > "$bin/$app"
chmod 755 "$bin/$app"
sed "s|@BIN@|$bin/$app|" "$here/$app.desktop.in" > "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "installed: $entry"
echo "start it from the menu, or run: $bin/$app"
