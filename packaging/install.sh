#!/bin/sh
# Installs Cubefall for this user, without root: the game into ~/.local/lib/cubefall, the command
# ~/.local/bin/cubefall, and a menu entry with its icon (under $XDG_DATA_HOME, else ~/.local/share).
# Every file and folder it makes is listed in ~/.local/lib/cubefall/installed-files.txt, which
# uninstall.sh reads to remove exactly those. Saved games are never touched. Installing again
# replaces the previous installation.
set -eu
# A CDPATH of the player's would make cd print the folder it found, and that would become part of $from.
unset CDPATH
from=$(cd -- "$(dirname -- "$0")" && pwd -P)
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
[ "$from" != "$lib" ] || fail "run me from the unpacked folder, not from the installed copy."

if [ -f "$manifest" ]; then
    echo "Replacing the installed Cubefall ..."
    sh "$from/uninstall.sh" --quiet
elif [ -x "$lib/bin/Cubefall.Desktop" ] && [ -f "$lib/cubefall" ]; then
    # An installation that stopped half-way (or lost its list): the folder is the game's own, so it goes whole.
    echo "Replacing a broken Cubefall installation in $lib ..."
    rm -rf -- "$lib"
fi
[ ! -e "$lib" ] || fail "$lib exists but was not made by this installer; move it away first."

# A link that leads nowhere, or to the installed launcher, is left from an earlier installation.
if [ -L "$command_link" ] && { [ ! -e "$command_link" ] || [ "$(readlink -- "$command_link")" = "$lib/cubefall" ]; }; then
    rm -f -- "$command_link"
fi
if [ -e "$command_link" ] || [ -L "$command_link" ]; then
    fail "$command_link exists and is not Cubefall's; move it away first."
fi
if [ -f "$entry" ] && grep -q '^X-Cubefall-Version=' "$entry"; then
    rm -f -- "$entry"
fi
if [ -e "$entry" ] || [ -L "$entry" ]; then
    fail "$entry exists and is not Cubefall's; move it away first."
fi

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
cp -Rp "$from/bin" "$from/icons" "$from/cubefall" "$from/uninstall.sh" "$from/README.txt" "$from/LICENSE.txt" "$from/THIRD-PARTY-NOTICES.txt" "$lib/"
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
# ~/.local/bin is on the PATH. The path is one quoted argument of the Exec key: inside the quotes
# '"', '`', '$' and '\' take a backslash, the key's own text form doubles every backslash, and '%'
# (a field code there) is written '%%'. Spaces need nothing more than the quotes.
exec_path=$(printf '%s' "$lib/cubefall" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
make_dir "$apps"
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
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
