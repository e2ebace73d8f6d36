#!/bin/sh
# Puts JointBrawl in the desktop's application menu for this user, with its icon, starting the
# program in this folder. --remove takes the entry and the icons out again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$apps/jointbrawl.desktop"
    for f in "$icons"/*/apps/jointbrawl.png; do [ -e "$f" ] && rm -f "$f"; done
    echo "JointBrawl's menu entry is removed."
    exit 0
fi
if [ ! -x "$here/jointbrawl" ]; then
    echo "install-desktop-entry.sh: no program at $here/jointbrawl; run it from the unpacked folder." >&2
    exit 1
fi

for png in "$here"/icons/jointbrawl-*.png; do
    size="${png##*-}"; size="${size%.png}"
    mkdir -p "$icons/${size}x${size}/apps"
    cp "$png" "$icons/${size}x${size}/apps/jointbrawl.png"
done

# Exec takes the program's full path, quoted as desktop entries quote (\ " ` $ escaped).
exec_path=$(printf '%s' "$here/jointbrawl" | sed 's/[\\"`$]/\\&/g')
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_path" | sed 's/[|&\\]/\\&/g')\"|" \
    -e "s|^Icon=.*|Icon=jointbrawl|" \
    "$here/jointbrawl.desktop" >"$apps/jointbrawl.desktop"
chmod 644 "$apps/jointbrawl.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q "$icons" >/dev/null 2>&1 || true
echo "JointBrawl is in the application menu ($apps/jointbrawl.desktop)."
