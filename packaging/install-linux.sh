#!/usr/bin/env bash
# Puts Tileburst in the desktop's application menu for this user: the icon at each size into
# ~/.local/share/icons/hicolor and a desktop entry, whose Exec is the published file's absolute path,
# into ~/.local/share/applications. Nothing outside the user's own data folder is touched.
#   packaging/install-linux.sh publish/linux-x64/Tileburst
#   packaging/install-linux.sh --uninstall
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/tileburst.desktop"
sizes=(16 32 48 64 128 256 512)

usage() {
    echo "usage: $0 <published Tileburst file> | --uninstall" >&2
    exit 2
}

refresh() {
    # The menus notice on their own; these only speed it up where the tools exist.
    if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" || true; fi
    if command -v gtk-update-icon-cache >/dev/null 2>&1 && [[ -f "$data/icons/hicolor/index.theme" ]]; then
        gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
    fi
}

(($# == 1)) || usage
if [[ "$1" == "--uninstall" ]]; then
    rm -f "$entry"
    for size in "${sizes[@]}"; do rm -f "$data/icons/hicolor/${size}x${size}/apps/tileburst.png"; done
    refresh
    echo "Removed the Tileburst desktop entry and icons from $data."
    exit 0
fi
[[ "$1" == -* ]] && usage

if [[ ! -f "$1" || ! -x "$1" ]]; then
    echo "$1 is not an executable file: publish the game first (see the README, \"A packaged game\")." >&2
    exit 1
fi
exe="$(cd "$(dirname "$1")" && pwd)/$(basename "$1")"
# A quoted Exec argument may not hold these unescaped; rather than escape them, ask for a plainer path.
if [[ "$exe" =~ [\"\`\$\\%] || "$exe" == *$'\n'* ]]; then
    echo "The path $exe holds a character a desktop entry cannot quote plainly (\" \` \$ \\ % or a newline); move the file." >&2
    exit 1
fi

for size in "${sizes[@]}"; do
    install -D -m 644 "$here/icons/tileburst-$size.png" "$data/icons/hicolor/${size}x${size}/apps/tileburst.png"
done
mkdir -p "$data/applications"
sed -e "s|^Exec=.*|Exec=\"$exe\"|" -e "s|^TryExec=.*|TryExec=$exe|" "$here/tileburst.desktop" > "$entry.tmp"
chmod 644 "$entry.tmp"
mv "$entry.tmp" "$entry"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$entry"; fi
refresh
echo "Installed $entry (Exec: $exe) and the icon at ${sizes[*]} pixels under $data/icons/hicolor."
