#!/usr/bin/env bash
# Shared set-up for ./fieldtrip and ./run-tests: system packages when missing, a build when
# the sources changed, and generated content when its inputs changed. Safe to run twice.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
BUILD="$ROOT/.build"
mkdir -p "$BUILD"

# Debian packages the app and its tests use at run time (window under Xvfb, GL, movie decoding).
SYSTEM_PACKAGES=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 ffmpeg fonts-dejavu-core)

say() { [ "${FIELDTRIP_QUIET:-0}" = 1 ] || echo "setup: $*" >&2; }

ensure_system_packages() {
    local missing=()
    for p in "${SYSTEM_PACKAGES[@]}"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
    done
    [ ${#missing[@]} -eq 0 ] && return 0
    if [ "$(id -u)" -ne 0 ]; then
        echo "setup: missing Debian packages: ${missing[*]} (run as root, or: sudo apt-get install ${missing[*]})" >&2
        return 0
    fi
    echo "setup: installing ${missing[*]}" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >"$BUILD/apt.log" 2>&1 || true
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >>"$BUILD/apt.log" 2>&1 || {
        echo "setup: apt-get failed, see $BUILD/apt.log" >&2; tail -20 "$BUILD/apt.log" >&2; return 1; }
}

# True when any tracked input is newer than the stamp (or there is no stamp).
stale() {
    local stamp="$1"; shift
    [ -f "$stamp" ] || return 0
    [ -n "$(find "$@" -newer "$stamp" -type f \( -name '*.cs' -o -name '*.csproj' -o -name '*.props' -o -name '*.json' \) -not -path '*/bin/*' -not -path '*/obj/*' -print -quit 2>/dev/null)" ]
}

build_app() {
    local stamp="$BUILD/app.stamp"
    if stale "$stamp" "$ROOT/src" "$ROOT/Directory.Build.props" "$ROOT/Directory.Packages.props"; then
        say "building the app"
        if ! dotnet build "$ROOT/src/FieldTrip.Desktop/FieldTrip.Desktop.csproj" -c Release -o "$BUILD/app" -nologo -v q >"$BUILD/build.log" 2>&1; then
            cat "$BUILD/build.log" >&2; return 1
        fi
        touch "$stamp"
    fi
}

generate_content() {
    local gen="$ROOT/tools/FieldTrip.ContentGen"
    local stamp="$ROOT/content/generated/.stamp"
    # Any change to the generator's code, the sources or the fonts reruns it; the tool itself then
    # redraws only the outputs whose own inputs changed (content/generated/.hashes).
    if [ ! -f "$stamp" ] || stale "$stamp" "$gen" 2>/dev/null \
        || [ -n "$(find "$ROOT/content/source" "$ROOT/content/fonts" -newer "$stamp" -type f -print -quit 2>/dev/null)" ]; then
        say "generating content (once; cached in content/generated)"
        mkdir -p "$ROOT/content/generated"
        if ! dotnet run --project "$gen" -c Release -- "$ROOT/content" >"$BUILD/contentgen.log" 2>&1; then
            cat "$BUILD/contentgen.log" >&2; return 1
        fi
        touch "$stamp"
    fi
}

# Starts a virtual screen when there is none, so the window has somewhere to go.
ensure_display() {
    [ -n "${DISPLAY:-}" ] && return 0
    command -v Xvfb >/dev/null 2>&1 || return 0
    local n=${FIELDTRIP_XVFB_DISPLAY:-97}
    local pid
    pid=$(tr -d ' ' < "/tmp/.X$n-lock" 2>/dev/null || true)
    if [ -z "$pid" ] || ! kill -0 "$pid" 2>/dev/null; then
        # A server that died leaves its lock and socket behind; clear them and start a new one.
        rm -f "/tmp/.X$n-lock" "/tmp/.X11-unix/X$n"
        (setsid Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp </dev/null >"$BUILD/xvfb.log" 2>&1 &)
        for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
    fi
    export DISPLAY=":$n"
}
