#!/usr/bin/env bash
# Proves the Linux download runs on a machine without .NET: builds it (or takes the .tar.gz
# given), unpacks it, hides every .NET folder from the game in a private mount namespace, and
# boots it under Xvfb to the main menu twice: on a fresh data folder, then on one holding a saved
# appearance file and the preferences the first run wrote. Needs root (for the namespace), Xvfb.
#
#   tools/check-release.sh [coil-arena-VERSION-linux-x64.tar.gz] [--shots DIR]
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
root=$PWD

archive=""
shots="$root/artifacts/release-check"
while [ $# -gt 0 ]; do
    case "$1" in
        --shots) shots=$2; shift 2 ;;
        -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) archive=$1; shift ;;
    esac
done

if [ "$(id -u)" -ne 0 ] || ! unshare --mount true 2>/dev/null; then
    echo "check-release: skipped: hiding .NET needs root and a private mount namespace (unshare --mount)"
    exit 0
fi
command -v Xvfb >/dev/null 2>&1 || { echo "check-release: skipped: Xvfb is not installed"; exit 0; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ -z "$archive" ]; then
    tools/release.sh --out "$work/release" --platforms linux-x64 >/dev/null
    archive=$(ls "$work"/release/coil-arena-*-linux-x64.tar.gz)
fi
tar -C "$work" -xzf "$archive"
game=$(ls -d "$work"/coil-arena-*-linux-x64)
mkdir -p "$shots" "$work/data"

# Every place a .NET install or its caches could be found, each covered by an empty folder.
hidden=()
for d in /usr/share/dotnet /usr/lib/dotnet /usr/local/share/dotnet /opt/dotnet "$HOME/.dotnet" "$HOME/.nuget" /etc/dotnet; do
    [ -e "$d" ] && hidden+=("$d")
done

boot() {
    local label=$1
    local shot="$shots/$label.png"
    rm -f "$shot"
    # The game runs as a child of a shell in the new namespace; DOTNET_* variables are dropped so
    # nothing points it back at an SDK.
    unshare --mount --propagation private bash -c '
        set -e
        for d in "$@"; do mount -t tmpfs -o ro,size=1k none "$d"; done
        if command -v dotnet >/dev/null 2>&1 && dotnet --info >/dev/null 2>&1; then
            echo "check-release: .NET is still reachable inside the namespace" >&2; exit 1
        fi
        exec env -u DOTNET_ROOT -u DOTNET_HOST_PATH -u MSBuildExtensionsPath -u MSBUILD_EXE_PATH \
            PATH=/usr/local/bin:/usr/bin:/bin \
            xvfb-run -a -s "-screen 0 1280x720x24" \
            "'"$game"'/CoilArena" --data-dir "'"$work/data"'" --screenshot "'"$shot"'" --after-seconds 2
    ' bash "${hidden[@]}"
    [ -s "$shot" ] || { echo "check-release: $label: no screenshot" >&2; exit 1; }
    # A blank or one-colour frame would mean the window opened but drew nothing.
    command -v python3 >/dev/null 2>&1 || { echo "check-release: $label: menu reached without .NET, $shot (python3 missing: colours not checked)"; return; }
    local colours
    colours=$(python3 -c 'import sys,zlib,struct
d=open(sys.argv[1],"rb").read(); i=8; idat=b""
while i<len(d):
    n=struct.unpack(">I",d[i:i+4])[0]; t=d[i+4:i+8]
    if t==b"IHDR": w,h=struct.unpack(">II",d[i+8:i+16]); ct=d[i+17]
    if t==b"IDAT": idat+=d[i+8:i+8+n]
    i+=12+n
raw=zlib.decompress(idat); print(len(set(raw[k:k+3] for k in range(1,len(raw)-3,997))))' "$shot")
    [ "$colours" -gt 20 ] || { echo "check-release: $label: the menu screenshot is nearly blank ($colours colours)" >&2; exit 1; }
    echo "check-release: $label: menu reached without .NET ($colours colours sampled), $shot"
}

boot fresh
[ -f "$work/data/preferences.json" ] || { echo "check-release: the first run saved no preferences.json" >&2; exit 1; }
printf '%s' '{"Items":[{"color":{"r":1,"g":0,"b":0,"a":1}},{"color":{"r":0,"g":0,"b":1,"a":1}}]}' > "$work/data/SnakeStorage.json"
boot saved
# The saved files must have been read, not kept aside as damaged.
if ls "$work/data" | grep -qiE 'damaged|corrupt|\.bad'; then
    echo "check-release: a saved file was set aside: $(ls "$work/data")" >&2
    exit 1
fi
echo "check-release: passed ($(basename "$archive"))"
