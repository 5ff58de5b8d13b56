#!/usr/bin/env bash
# Installs what the tests need when it is missing, runs every test of the solution and prints the totals
# as "N passed, N failed" on a line of their own. Exits non-zero when the build or any test failed.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo"

# The window test runs under a virtual X server with software OpenGL; text needs fontconfig and a font;
# the location tests feed a real gpsd through gpsfake.
needed=(xvfb xauth libgl1-mesa-dri libglx-mesa0 libegl1 fontconfig fonts-dejavu-core gpsd gpsd-clients)
missing=()
for package in "${needed[@]}"; do
    dpkg -s "$package" >/dev/null 2>&1 || missing+=("$package")
done
# Sound: the native library opens ALSA at run time; the package changed its name on newer systems.
if ! dpkg -s libasound2 >/dev/null 2>&1 && ! dpkg -s libasound2t64 >/dev/null 2>&1; then
    if apt-cache show libasound2t64 >/dev/null 2>&1; then missing+=(libasound2t64); else missing+=(libasound2); fi
fi

if ((${#missing[@]} > 0)); then
    echo "installing: ${missing[*]}"
    as_root=()
    if [[ "$(id -u)" != 0 ]]; then
        command -v sudo >/dev/null 2>&1 || { echo "need root (or sudo) to install ${missing[*]}" >&2; exit 1; }
        as_root=(sudo)
    fi
    "${as_root[@]}" apt-get update
    DEBIAN_FRONTEND=noninteractive "${as_root[@]}" apt-get install -y --no-install-recommends "${missing[@]}"
fi

results="$repo/TestResults"
rm -rf "$results"
mkdir -p "$results"

status=0
dotnet test Orbeline.slnx --logger "trx" --results-directory "$results" || status=$?

passed=0
failed=0
shopt -s nullglob
trx_files=("$results"/*.trx "$results"/*/*.trx)
for trx in "${trx_files[@]}"; do
    counters="$(grep -o '<Counters [^>]*>' "$trx" | head -n 1 || true)"
    p="$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")"
    f="$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")"
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0}))
done

echo "${passed} passed, ${failed} failed"

if ((${#trx_files[@]} == 0)); then
    echo "no test results were written (did the build fail?)" >&2
    [[ $status -ne 0 ]] || status=1
fi
if ((failed > 0)) && [[ $status -eq 0 ]]; then status=1; fi
exit "$status"
