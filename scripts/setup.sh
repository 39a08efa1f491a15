#!/usr/bin/env bash
# Shared set-up for ./fieldtrip and ./run-tests: system packages when missing, a build when
# the sources changed, and generated content when its inputs changed. Safe to run twice.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
BUILD="$ROOT/.build"
mkdir -p "$BUILD"

# Debian packages the app and its tests use at run time (window under Xvfb, GL, movie decoding;
# util-linux's setpriv ties the decoders' lives to the app's; libturbojpeg0 decodes panoramas
# with libjpeg-turbo's SIMD code, which Skia's own copy lacks).
SYSTEM_PACKAGES=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 ffmpeg fonts-dejavu-core util-linux libturbojpeg0)

say() { [ "${FIELDTRIP_QUIET:-0}" = 1 ] || echo "setup: $*" >&2; }

# Runs a set-up step, saying what it is before and how long it took after.
step() {
    local what="$1"; shift
    local started=$SECONDS
    say "$what..."
    "$@" || return 1
    say "$what: done in $((SECONDS - started)) s"
}

# Runs a command with everything it prints going to a log file.
logged() {
    local log="$1"; shift
    "$@" >"$log" 2>&1
}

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
    echo "setup: installing Debian packages: ${missing[*]} (apt-get, about a minute)" >&2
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
        local what="building the app (NuGet restore and compile; about 30 s the first time)"
        [ -f "$stamp" ] && what="rebuilding the app (the sources changed)"
        if ! step "$what" logged "$BUILD/build.log" dotnet build "$ROOT/src/FieldTrip.Desktop/FieldTrip.Desktop.csproj" -c Release -o "$BUILD/app" -nologo -v q; then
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
        mkdir -p "$ROOT/content/generated"
        if ! step "building the content generator" logged "$BUILD/contentgen-build.log" dotnet build "$gen" -c Release -nologo -v q; then
            cat "$BUILD/contentgen-build.log" >&2; return 1
        fi
        # The generator draws its own progress bar on standard error; its list of files goes to the log.
        local progress=()
        [ "${FIELDTRIP_QUIET:-0}" = 1 ] || progress=(--progress)
        if ! step "generating content (panoramas, pictures, movies; cached in content/generated)" \
            run_generator "$gen" "${progress[@]}"; then
            cat "$BUILD/contentgen.log" >&2; return 1
        fi
        touch "$stamp"
    fi
}

# Fails when dotnet format would change anything in $1 (a solution or project; its output goes to
# $2, default .build/format.log), naming the files and saying how to fix them: the formatter
# decides layout, so a diff shows only what changed.
check_format() {
    local target="$1"
    local log="${2:-$BUILD/format.log}"
    if dotnet format "$target" --verify-no-changes -v q >"$log" 2>&1; then return 0; fi
    local files
    files=$(grep -oE '^/[^(]+\.cs' "$log" | sort -u | sed "s|^$ROOT/||" || true)
    echo "format: dotnet format would change the layout of these files; run 'dotnet format $(basename "$target")' and commit what it changes:" >&2
    if [ -n "$files" ]; then echo "$files" | sed 's/^/  /' >&2; else tail -20 "$log" >&2; fi
    return 1
}

# The process id an X server wrote into its lock file; empty when there is no lock file.
xvfb_lock_pid() {
    local lock="/tmp/.X$1-lock"
    [ -f "$lock" ] || return 0
    tr -d ' \n' <"$lock" 2>/dev/null || true
}

run_generator() {
    local gen="$1"; shift
    dotnet run --no-build --project "$gen" -c Release -- "$ROOT/content" "$@" >"$BUILD/contentgen.log"
}

# Starts a virtual screen when there is none, so the window has somewhere to go. When it starts
# one, XVFB_STARTED holds its process id, for stop_display.
XVFB_STARTED=""
ensure_display() {
    [ -n "${DISPLAY:-}" ] && return 0
    command -v Xvfb >/dev/null 2>&1 || return 0
    local n=${FIELDTRIP_XVFB_DISPLAY:-97}
    local pid
    pid=$(xvfb_lock_pid "$n")
    if [ -z "$pid" ] || ! kill -0 "$pid" 2>/dev/null; then
        # A server that died leaves its lock and socket behind; clear them and start a new one.
        rm -f "/tmp/.X$n-lock" "/tmp/.X11-unix/X$n"
        (setsid Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp </dev/null >"$BUILD/xvfb.log" 2>&1 &)
        for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && [ -n "$(xvfb_lock_pid "$n")" ] && break; sleep 0.1; done
        XVFB_STARTED=$(xvfb_lock_pid "$n")
    fi
    export DISPLAY=":$n"
}

# Stops the virtual screen ensure_display started, and only that one: a server that was already
# running (someone else's, or one left for the next ./fieldtrip) is left alone.
stop_display() {
    [ -n "$XVFB_STARTED" ] || return 0
    kill "$XVFB_STARTED" 2>/dev/null || true
    for _ in $(seq 50); do kill -0 "$XVFB_STARTED" 2>/dev/null || break; sleep 0.1; done
    XVFB_STARTED=""
}
