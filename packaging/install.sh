#!/bin/sh
# Adds Floeshot to this user's application menu: the menu entry and the icon go into the user's
# ~/.local/share folders; the game stays in this folder. Run it again after moving the folder or
# unpacking a new version. "./install.sh --uninstall" takes the entry and the icon out again.
# Saved progress lives in its own folder (~/.local/share/floeshot) and is never touched here.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
entry="$apps/floeshot.desktop"
icon="$icons/floeshot.png"

refresh() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true; fi
}

case "${1:-}" in
  --uninstall)
    rm -f "$entry" "$icon"
    refresh
    echo "Floeshot's menu entry and icon are removed (saved progress is kept)."
    exit 0 ;;
  "") ;;
  *) echo "usage: $0 [--uninstall]" >&2; exit 2 ;;
esac

game="$here/Floeshot"
if [ ! -f "$game" ] || [ ! -f "$here/floeshot.desktop" ] || [ ! -f "$here/floeshot.png" ]; then
  echo "install.sh: run it from the unpacked Floeshot folder (Floeshot, floeshot.desktop and floeshot.png beside it)" >&2
  exit 1
fi
# A line break cannot be written in a menu entry, and desktops disagree on a % in its command.
case "$here" in
  *'
'*|*%*) echo "install.sh: menus cannot start a game from '$here' (a % or a line break in its name); move the folder and run install.sh again" >&2; exit 1 ;;
esac
chmod +x "$game"

# Desktop entry escaping: inside Exec's quotes a backslash goes before " ` $ and \, then every
# backslash is doubled again as in any value. TryExec is a plain value.
exec_arg=$(printf '%s' "$game" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
try_exec=$(printf '%s' "$game" | sed -e 's/\\/\\\\/g')

mkdir -p "$apps" "$icons"
cp "$here/floeshot.png" "$icon.tmp" && mv -f "$icon.tmp" "$icon"
{
  while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
      'Exec='*) printf 'Exec="%s"\nTryExec=%s\n' "$exec_arg" "$try_exec" ;;
      '# install.sh'*) ;;
      *) printf '%s\n' "$line" ;;
    esac
  done < "$here/floeshot.desktop"
} > "$entry.tmp"
mv -f "$entry.tmp" "$entry"
refresh
echo "Floeshot is in the application menu (entry: $entry)."
