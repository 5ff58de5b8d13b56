#!/usr/bin/env bash
# Installs Orbeline as a desktop program, each piece in its XDG place under a prefix (default ~/.local):
#   PREFIX/bin/orbeline                                   the program, one file that needs no .NET installed
#   PREFIX/share/applications/com.Mervanto.Orbeline.desktop  its entry in the desktop's menus, named by the app's id
#                                                         (the location service knows the app by it)
#   PREFIX/share/icons/hicolor/SIZExSIZE/apps/orbeline.png its icon, at the usual sizes
#
#   bash scripts/install.sh [PREFIX]                 publishes the program (dotnet needed) and installs it
#   bash scripts/install.sh --from FILE [PREFIX]     installs a program already published (dotnet publish src/Orbeline.Desktop)
#   bash scripts/install.sh --uninstall [PREFIX]     takes out what an installation put there
#
# Preferences stay in $XDG_CONFIG_HOME/orbeline, the map cache in $XDG_CACHE_HOME/orbeline and the runs' logs in
# $XDG_STATE_HOME/orbeline: installing and uninstalling leave them alone.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
name=orbeline
uninstall=false
from=""
prefix=""

usage() { echo "usage: bash scripts/install.sh [--from FILE] [PREFIX]   or   bash scripts/install.sh --uninstall [PREFIX]" >&2; exit 2; }

while (($# > 0)); do
    case "$1" in
        --uninstall) uninstall=true ;;
        --from) (($# > 1)) || usage; from="$2"; shift ;;
        -h|--help) usage ;;
        -*) echo "unknown option $1" >&2; usage ;;
        *) [[ -z "$prefix" ]] || usage; prefix="$1" ;;
    esac
    shift
done
prefix="${prefix:-$HOME/.local}"

# The entry's Exec line quotes the path; characters that its quoting would have to escape are not taken
# (checked before the folder is made, and again once it is made absolute).
refuse_odd_prefix() {
    case "$1" in
        *'"'* | *'`'* | *'$'* | *'\'* | *'%'* | *$'\n'*) echo "the prefix may not hold \", \`, \$, \\, % or a line break: $1" >&2; exit 2 ;;
    esac
}
refuse_odd_prefix "$prefix"
$uninstall || mkdir -p "$prefix"
[[ -d "$prefix" ]] || { echo "nothing is installed under $prefix" >&2; exit 0; }
prefix="$(cd "$prefix" && pwd)"
refuse_odd_prefix "$prefix"

bin="$prefix/bin/$name"
applications="$prefix/share/applications"
icons="$prefix/share/icons/hicolor"
entry_id=com.Mervanto.Orbeline
entry="$applications/$entry_id.desktop"

# The desktop's caches of entries and icons, where it keeps them: refreshed when their tools are there.
refresh_caches() {
    if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$applications" 2>/dev/null || true; fi
    if command -v gtk-update-icon-cache >/dev/null 2>&1 && [[ -f "$icons/index.theme" ]]; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
}

if $uninstall; then
    # The entry an earlier installation put under the program's name goes too.
    rm -f "$bin" "$entry" "$applications/$name.desktop"
    shopt -s nullglob
    for icon in "$icons"/*/apps/"$name".png; do rm -f "$icon"; done
    [[ -d "$applications" ]] && refresh_caches
    echo "Orbeline is no longer installed under $prefix (its preferences, cache and logs are left where they are)."
    exit 0
fi

work=""
trap '[[ -n "$work" ]] && rm -rf "$work"' EXIT
if [[ -z "$from" ]]; then
    command -v dotnet >/dev/null 2>&1 || { echo "dotnet (the .NET 10 SDK) is needed to publish the program; or give --from FILE" >&2; exit 1; }
    work="$(mktemp -d)"
    echo "publishing the program (a minute or so)..."
    dotnet publish "$repo/src/Orbeline.Desktop" -c Release -o "$work" --nologo -v quiet
    from="$work/Orbeline.Desktop"
fi
[[ -f "$from" && -x "$from" ]] || { echo "no published program at $from" >&2; exit 1; }

install -D -m 755 "$from" "$bin"
"$bin" icons "$icons"
mkdir -p "$applications"
# The path is written as it stands, whatever it holds (a space, & or |), not through a sed replacement.
while IFS= read -r line || [[ -n "$line" ]]; do
    if [[ "$line" == Exec=* ]]; then printf 'Exec="%s"\n' "$bin"; else printf '%s\n' "$line"; fi
done < "$repo/packaging/$entry_id.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$entry"; fi
refresh_caches

echo "installed: $bin"
echo "           $entry"
echo "           $icons/SIZExSIZE/apps/$name.png"
case ":$PATH:" in
    *":$prefix/bin:"*) ;;
    *) echo "$prefix/bin is not on your PATH: start it as $bin, or from the desktop's menu" ;;
esac
