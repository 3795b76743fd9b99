#!/bin/sh
# Removes the Cubefall that install.sh put into ~/.local: exactly the files and folders listed in
# ~/.local/lib/cubefall/installed-files.txt (a listed folder that holds anything else is kept), and
# the game's download cache ($XDG_CACHE_HOME/cubefall, else ~/.cache/cubefall), which holds nothing
# that cannot be fetched again. The saved games and settings ($XDG_DATA_HOME/cubefall, else
# ~/.local/share/cubefall) are never listed, so they stay.
set -eu
lib="$HOME/.local/lib/cubefall"
manifest="$lib/installed-files.txt"
quiet=no
[ "${1:-}" = "--quiet" ] && quiet=yes

if [ ! -f "$manifest" ]; then
    echo "uninstall.sh: Cubefall is not installed here ($manifest is missing); nothing was removed." >&2
    exit 1
fi

# The list is read whole first: it is one of the files removed.
entries=$(cat "$manifest")
echo "$entries" | while IFS= read -r line; do
    case "$line" in
        "file "*) rm -f "${line#file }" ;;
    esac
done

# Folders deepest first; rmdir leaves any folder that is not empty.
echo "$entries" | grep '^dir ' | sed 's/^dir //' | sort -r | while IFS= read -r dir; do
    rmdir "$dir" 2>/dev/null || true
done

# A reinstall (--quiet) keeps the cache for the new copy.
if [ "$quiet" = no ]; then
    cache_home="${XDG_CACHE_HOME:-}"
    case "$cache_home" in /*) ;; *) cache_home="$HOME/.cache" ;; esac
    rm -rf "$cache_home/cubefall"
    data_home="${XDG_DATA_HOME:-}"
    case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
    echo "Cubefall is removed. Your saved games and settings stay in $data_home/cubefall."
fi
