#!/usr/bin/env bash
# Installs Dating for the current user (no root needed), from the folder this script is in:
#   ./install.sh            the program into ~/.local/opt/dating, the command ~/.local/bin/dating, the menu entry
#                           and the icon into ~/.local/share
#   ./install.sh --uninstall   removes all of that again (your profile, likes and chats in ~/.local/share/dating stay)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
opt="$HOME/.local/opt/dating"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor"
if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$opt"
  rm -f "$bin/dating" "$apps/dating.desktop" "$icons/scalable/apps/dating.svg" "$icons/256x256/apps/dating.png"
  command -v update-desktop-database >/dev/null && update-desktop-database "$apps" || true
  echo "Dating is uninstalled."
  exit 0
fi
rm -rf "$opt"
mkdir -p "$opt" "$bin" "$apps" "$icons/scalable/apps" "$icons/256x256/apps"
cp -r "$here/lib/." "$opt/"
ln -sf "$opt/dating" "$bin/dating"
# The menu entry starts the installed program by its full path, so it works without ~/.local/bin on the PATH.
sed "s|^Exec=dating|Exec=$opt/dating|" "$here/share/dating.desktop" > "$apps/dating.desktop"
cp "$here/share/dating.svg" "$icons/scalable/apps/dating.svg"
cp "$here/share/dating.png" "$icons/256x256/apps/dating.png"
command -v update-desktop-database >/dev/null && update-desktop-database "$apps" || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$icons" || true
echo "Dating is installed: run 'dating', or find it in your applications menu."
