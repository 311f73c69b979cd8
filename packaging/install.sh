#!/usr/bin/env sh
# Installs the unpacked build for the current user: the program under ~/.local/lib/dating, a `dating` command in
# ~/.local/bin, the menu entry and the icons. Run it from the unpacked folder; run it with --uninstall to remove them.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/dating
bin=$HOME/.local/bin
if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib" "$bin/dating" "$data/applications/dating.desktop"
  find "$data/icons/hicolor" -path '*/apps/dating.png' -delete 2>/dev/null || true
  echo "Removed. Your profile and chats in $data/dating are left in place."
  exit 0
fi
rm -rf "$lib"
mkdir -p "$lib" "$bin" "$data/applications"
cp -R "$here/app/." "$lib/"
ln -sf "$lib/dating" "$bin/dating"
sed "s|^Exec=dating|Exec=$lib/dating|" "$here/dating.desktop" > "$data/applications/dating.desktop"
mkdir -p "$data/icons/hicolor"
cp -R "$here/icons/hicolor/." "$data/icons/hicolor/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Installed: run 'dating', or find Dating in your applications menu."
case ":$PATH:" in *":$bin:"*) ;; *) echo "Note: $bin is not on your PATH." ;; esac
