#!/bin/sh
# Installs Cubefall for this user, without root: the game into ~/.local/lib/cubefall, the command
# ~/.local/bin/cubefall, and a menu entry with its icon (under $XDG_DATA_HOME, else ~/.local/share).
# Every file and folder it makes is listed in ~/.local/lib/cubefall/installed-files.txt, which
# uninstall.sh reads to remove exactly those. Saved games are never touched. Installing again
# replaces the previous installation.
set -eu
from=$(cd "$(dirname "$0")" && pwd)
lib="$HOME/.local/lib/cubefall"
bin_dir="$HOME/.local/bin"
data_home="${XDG_DATA_HOME:-}"
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
apps="$data_home/applications"
icons="$data_home/icons/hicolor"
manifest="$lib/installed-files.txt"
command_link="$bin_dir/cubefall"
entry="$apps/cubefall.desktop"

fail() { echo "install.sh: $*" >&2; exit 1; }
[ -x "$from/bin/Cubefall.Desktop" ] && [ -f "$from/cubefall.desktop" ] || fail "run me from the unpacked Cubefall folder."
case "$lib" in *'"'* | *'`'* | *'$'* | *'\'* | *'%'*) fail "the home folder's path ($HOME) has a character a menu entry cannot hold." ;; esac

if [ -f "$manifest" ]; then
    echo "Replacing the installed Cubefall ..."
    sh "$from/uninstall.sh" --quiet
fi
[ ! -e "$lib" ] || fail "$lib exists but was not made by this installer; move it away first."
for own in "$command_link" "$entry"; do
    if [ -e "$own" ] || [ -L "$own" ]; then
        fail "$own exists and is not Cubefall's; move it away first."
    fi
done

# Folders are made one level at a time, and only those that did not exist are listed (parents first).
list=$(mktemp)
trap 'rm -f "$list"' EXIT
make_dir() {
    [ -d "$1" ] && return 0
    make_dir "$(dirname "$1")"
    mkdir "$1"
    echo "dir $1" >> "$list"
}

make_dir "$lib"
cp -R "$from/bin" "$from/icons" "$from/licenses" "$from/cubefall" "$from/uninstall.sh" "$from/README.txt" "$lib/"
find "$lib" -mindepth 1 -type d | sort | sed 's/^/dir /' >> "$list"
find "$lib" \( -type f -o -type l \) | sort | sed 's/^/file /' >> "$list"

make_dir "$bin_dir"
ln -s "$lib/cubefall" "$command_link"
echo "file $command_link" >> "$list"

for size_dir in "$from"/icons/*x*; do
    size=$(basename "$size_dir")
    make_dir "$icons/$size/apps"
    cp "$size_dir/cubefall.png" "$icons/$size/apps/cubefall.png"
    echo "file $icons/$size/apps/cubefall.png" >> "$list"
done

# The menu entry starts the installed launcher by its full path, so it works whether or not
# ~/.local/bin is on the PATH.
make_dir "$apps"
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$lib/cubefall" ;;
        TryExec=*) ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$from/cubefall.desktop" > "$entry"
echo "file $entry" >> "$list"

echo "file $manifest" >> "$list"
cp "$list" "$manifest"

echo "Cubefall is installed: find it in your desktop's menu (Games), or run $command_link."
case ":${PATH:-}:" in
    *":$bin_dir:"*) ;;
    *) echo "($bin_dir is not on your PATH; the menu entry works all the same.)" ;;
esac
echo "To remove it: $lib/uninstall.sh (your saved games stay)."
