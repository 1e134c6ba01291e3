#!/bin/sh
# Adds Splitrun, run from this folder, to your desktop's menu and to ~/.local/bin (nothing needs root):
#   ./install.sh              the menu entry, the icons and the `splitrun` command
#   ./install.sh --uninstall  takes them away again (this folder and your progress stay)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
bin=$HOME/.local/bin

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$data/applications/splitrun.desktop" "$bin/splitrun"
  for icon in "$data"/icons/hicolor/*/apps/splitrun.png; do rm -f "$icon"; done
  echo "Splitrun is off the menu; delete $here to remove the game."
  exit 0
fi

mkdir -p "$data/applications" "$bin"
for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/splitrun.png" "$data/icons/hicolor/$size/apps/splitrun.png"
done
# The entry runs the game where it was unpacked (quoted, as desktop entries want paths with spaces).
exec_path=$(printf '%s' "$here/splitrun" | sed 's/["`$\\]/\\\\&/g')
{
  grep -v '^Exec=' "$here/splitrun.desktop"
  printf 'Exec="%s"\n' "$exec_path"
} >"$data/applications/splitrun.desktop"
ln -sf "$here/splitrun" "$bin/splitrun"
command -v update-desktop-database >/dev/null && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Splitrun is on your menu, and \`splitrun\` runs it from a terminal (if ~/.local/bin is on your PATH)."
