# Shared by ./play and ./test: installs the system packages the game and its tests need when they are
# missing (only possible as root), and starts a virtual screen when there is no display.

CUBEFALL_PACKAGES=(xvfb xauth xdotool imagemagick fonts-noto-core fonts-noto-cjk fonts-dejavu-core
    libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 desktop-file-utils)

# What only the tests need: a PostgreSQL server for the online services' throwaway cluster, and a
# browser for their board page.
CUBEFALL_TEST_PACKAGES=(postgresql chromium)

# Wine runs the Windows archive in the Windows check of ./test (Debian's wine, with the 64-bit loader).
CUBEFALL_WINE_PACKAGES=(wine wine64)

cubefall_install_missing() {
    local missing=() p
    for p in "$@"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
    done
    [ ${#missing[@]} -eq 0 ] && return 0
    if [ "$(id -u)" -ne 0 ] || ! command -v apt-get >/dev/null; then
        echo "Missing system packages: ${missing[*]} (install them with apt-get as root)." >&2
        return 1
    fi
    echo "Installing ${missing[*]} ..."
    apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

# Starts Xvfb on a display number it picks itself (so runs started at the same moment never share one)
# and exports DISPLAY; the server ends with the calling script.
cubefall_start_virtual_screen() {
    local fifo n
    fifo=$(mktemp -u)
    mkfifo "$fifo"
    Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$fifo" >/dev/null 2>&1 &
    CUBEFALL_XVFB_PID=$!
    trap 'kill $CUBEFALL_XVFB_PID 2>/dev/null' EXIT
    read -r -t 20 n <"$fifo"
    rm -f "$fifo"
    export DISPLAY=":$n"

    # A virtual screen has no graphics card: OpenGL renders in software, and the game picks its settings for that.
    export LIBGL_ALWAYS_SOFTWARE=1
}
