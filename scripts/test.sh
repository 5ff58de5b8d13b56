#!/usr/bin/env bash
# Installs what the tests need when it is missing, runs every test of the solution and prints the totals
# as "N passed, N failed, N skipped" on a line of their own, after the skipped tests and their reasons.
# Exits non-zero when the build or any test failed.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo"

command -v dotnet >/dev/null 2>&1 || { echo "dotnet (the .NET 10 SDK) is needed on the PATH" >&2; exit 1; }

# The window test runs under a virtual X server with software OpenGL (the window's native library opens
# OpenGL, X11 and its extensions at run time), with xdotool playing the mouse and the keyboard; text needs
# fontconfig and a font; the location tests feed a real gpsd a recorded log of their own (gpsd alone: the
# package with gpsfake depends on a plotting stack of some 250 packages); the sound tests play into a sound
# server of their own and record it: PipeWire with its session manager and its PulseAudio server, 33 packages
# where PulseAudio's daemon would bring 74 (its ALSA plugins pull in a video codec library); an SVG reader (rsvg-convert) reads the sky charts the program writes;
# the location tests start a D-Bus daemon of their own for a GeoClue2 service; xprop sets the virtual display's
# dots per inch, as a desktop does on a dense screen; the window holds the screen saver off with xdg-screensaver
# (xdg-utils), which on a bare X server turns its blanking off with xset (x11-xserver-utils); the installation's
# test validates the desktop entry (desktop-file-utils).
# Nothing is installed beyond what these need: no recommended packages.
needed=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1
        xdotool x11-utils x11-xserver-utils xdg-utils desktop-file-utils fontconfig fonts-dejavu-core gpsd
        pipewire pipewire-pulse wireplumber librsvg2-bin dbus-daemon)

# Only "install ok installed" counts: a package removed with its configuration left behind is still known
# to dpkg, but its files are gone.
installed() { [[ "$(dpkg-query -W -f='${Status}' "$1" 2>/dev/null || true)" == "install ok installed" ]]; }

if command -v dpkg-query >/dev/null 2>&1 && command -v apt-get >/dev/null 2>&1; then
    missing=()
    for package in "${needed[@]}"; do
        installed "$package" || missing+=("$package")
    done
    # Sound: the native library opens ALSA at run time; the package changed its name on newer systems.
    alsa_missing=false
    installed libasound2 || installed libasound2t64 || alsa_missing=true

    if ((${#missing[@]} > 0)) || $alsa_missing; then
        as_root=()
        if [[ "$(id -u)" != 0 ]]; then
            command -v sudo >/dev/null 2>&1 || { echo "need root (or sudo) to install ${missing[*]} (and ALSA)" >&2; exit 1; }
            as_root=(sudo)
        fi
        "${as_root[@]}" apt-get update
        # Which name the sound library has here is known only once the package lists are fresh.
        if $alsa_missing; then
            if apt-cache show libasound2t64 >/dev/null 2>&1; then missing+=(libasound2t64); else missing+=(libasound2); fi
        fi
        echo "installing: ${missing[*]}"
        # env carries the setting through sudo, which would drop it; no prompt may stop an unattended run.
        "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "${missing[@]}"
    fi
else
    echo "no dpkg/apt-get here: install a virtual X server (xvfb-run), Mesa, fontconfig with a font, ALSA, PipeWire and gpsd yourself" >&2
fi

results="$repo/TestResults"
rm -rf "$results"
mkdir -p "$results"

# A test that cannot run its tool (no sound server, no X input tool, no gpsd) reports itself skipped, with the
# reason. Where nothing may be skipped (ORBELINE_FAIL_SKIPS=1, which .ci/run sets) the runner counts a skip as
# a failure, its reason as the message.
run_settings=()
if [[ "${ORBELINE_FAIL_SKIPS:-}" == 1 ]]; then run_settings=(-- xUnit.FailSkips=true); fi

status=0
dotnet test Orbeline.slnx --logger "trx" --results-directory "$results" "${run_settings[@]}" || status=$?

passed=0
failed=0
skipped=0
shopt -s nullglob
trx_files=("$results"/*.trx "$results"/*/*.trx)
for trx in "${trx_files[@]}"; do
    counters="$(grep -o '<Counters [^>]*>' "$trx" | head -n 1 || true)"
    p="$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")"
    f="$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")"
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0}))
    # The counters leave skipped tests out: they are the results "not executed", each with its reason.
    while IFS= read -r line; do
        echo "skipped: $line"
        skipped=$((skipped + 1))
    done < <(awk '
        /<UnitTestResult / && /outcome="NotExecuted"/ { match($0, /testName="[^"]*"/); name = substr($0, RSTART + 10, RLENGTH - 11); next }
        name != "" && /<Message>/ { reason = $0; sub(/.*<Message>/, "", reason); sub(/<\/Message>.*/, "", reason); print name ": " reason; name = "" }
        /<\/UnitTestResult>/ { if (name != "") print name; name = "" }' "$trx")
done

echo "${passed} passed, ${failed} failed, ${skipped} skipped"

if ((${#trx_files[@]} == 0)); then
    echo "no test results were written (did the build fail?)" >&2
    [[ $status -ne 0 ]] || status=1
fi
if ((failed > 0)) && [[ $status -eq 0 ]]; then status=1; fi
exit "$status"
