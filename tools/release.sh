#!/usr/bin/env bash
# Builds the downloads players run without the .NET SDK: self-contained, single file, ReadyToRun, no debug
# files (docs/releasing.md says why these options). From a clean clone on Linux:
#
#   tools/release.sh [--out DIR] [--version X.Y.Z] [--platforms linux-x64,win-x64,osx-arm64,osx-x64]
#
# Writes into DIR (default artifacts/release):
#   coil-arena-VERSION-linux-x64.tar.gz   the game folder; run ./CoilArena
#   coil-arena_VERSION_amd64.deb          the game under /opt/coil-arena, `coil-arena` on the PATH,
#                                         a .desktop entry and hicolor icons
#   coil-arena-VERSION-win-x64.zip        CoilArena.exe (with the icon) and its libraries
#   coil-arena-VERSION-osx-arm64.tar.gz   Coil Arena.app (unsigned)
#   coil-arena-VERSION-osx-x64.tar.gz     Coil Arena.app (unsigned)
#   SHA256SUMS
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
root=$PWD

out=artifacts/release
version=""
platforms="linux-x64,win-x64,osx-arm64,osx-x64"
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out=$2; shift 2 ;;
        --version) version=$2; shift 2 ;;
        --platforms) platforms=$2; shift 2 ;;
        -h|--help) sed -n '2,16p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "release: unknown argument '$1' (try --help)" >&2; exit 2 ;;
    esac
done

if [ -z "$version" ]; then
    # Tags look like v1.2.3; without one, a development version that still sorts by commit count.
    version=$(git describe --tags --match 'v[0-9]*' --abbrev=0 2>/dev/null | sed 's/^v//' || true)
    [ -n "$version" ] || version="0.1.$(git rev-list --count HEAD 2>/dev/null || echo 0)"
fi
if ! [[ "$version" =~ ^[0-9]+(\.[0-9]+)*$ ]]; then
    echo "release: version '$version' must be numbers and dots" >&2
    exit 2
fi

need() {
    command -v "$1" >/dev/null 2>&1 || { echo "release: '$1' is needed (apt-get install $2)" >&2; exit 1; }
}
need dotnet dotnet-sdk-10.0
need tar tar
need gzip gzip
need sha256sum coreutils
case ",$platforms," in *,linux-x64,*) need dpkg-deb dpkg ;; esac
case ",$platforms," in *,win-x64,*) need zip zip ;; esac

mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
icons="$root/src/Coil.Desktop/Icons"
made=()

publish() {
    local rid=$1 dest=$2
    echo "release: publishing $rid"
    # One publish at a time: they share the project's restore output.
    dotnet publish src/Coil.Desktop/Coil.Desktop.csproj -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=false \
        -p:DebugType=none -p:DebugSymbols=false \
        -p:Version="$version" -o "$dest" -nologo -v quiet
    # A debug file that slips through (a package's own) is dead weight in a download.
    find "$dest" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' \) -prune -exec rm -rf {} +
}

# Archives list their files in one order with fixed owners and times, so a rebuild of the same
# commit gives the same bytes.
tar_gz() {
    local archive=$1 dir=$2 name=$3
    tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@${SOURCE_DATE_EPOCH:-0}" \
        -C "$dir" -cf - "$name" | gzip -n -9 > "$archive"
}

linux() {
    local name="coil-arena-$version-linux-x64"
    local game="$stage/$name"
    publish linux-x64 "$game"
    cp "$icons/hicolor/256x256/apps/coil-arena.png" "$game/coil-arena.png"
    tar_gz "$out/$name.tar.gz" "$stage" "$name"
    made+=("$name.tar.gz")

    local deb="$stage/deb"
    mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/doc/coil-arena"
    cp -a "$game" "$deb/opt/coil-arena"
    rm "$deb/opt/coil-arena/coil-arena.png"
    cat > "$deb/usr/bin/coil-arena" <<'LAUNCH'
#!/bin/sh
exec /opt/coil-arena/CoilArena "$@"
LAUNCH
    chmod 755 "$deb/usr/bin/coil-arena"
    mkdir -p "$deb/usr/share/icons"
    cp -a "$icons/hicolor" "$deb/usr/share/icons/"
    cp "$root/packaging/linux/coil-arena.desktop" "$deb/usr/share/applications/"
    cp "$root/packaging/linux/copyright" "$deb/usr/share/doc/coil-arena/copyright"
    local size
    size=$(du -sk "$deb" | cut -f1)
    sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" "$root/packaging/linux/control" > "$deb/DEBIAN/control"
    find "$deb" -type d -exec chmod 755 {} +
    find "$deb/usr/share" -type f -exec chmod 644 {} +
    find "$deb" -exec touch -h -d "@${SOURCE_DATE_EPOCH:-0}" {} +
    dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/coil-arena_${version}_amd64.deb" >/dev/null
    made+=("coil-arena_${version}_amd64.deb")
}

windows() {
    local name="coil-arena-$version-win-x64"
    publish win-x64 "$stage/$name"
    (cd "$stage" && find "$name" -exec touch -h -d "@${SOURCE_DATE_EPOCH:-315532800}" {} + && find "$name" | LC_ALL=C sort | zip -q -X -9 "$out/$name.zip" -@)
    made+=("$name.zip")
}

mac() {
    local rid=$1
    local name="coil-arena-$version-$rid"
    local app="$stage/$name/Coil Arena.app"
    mkdir -p "$app/Contents/Resources"
    publish "$rid" "$app/Contents/MacOS"
    cp "$icons/CoilArena.icns" "$app/Contents/Resources/CoilArena.icns"
    sed -e "s/@VERSION@/$version/g" "$root/packaging/macos/Info.plist" > "$app/Contents/Info.plist"
    tar_gz "$out/$name.tar.gz" "$stage/$name" "Coil Arena.app"
    made+=("$name.tar.gz")
}

IFS=',' read -r -a wanted <<< "$platforms"
for p in "${wanted[@]}"; do
    case "$p" in
        linux-x64) linux ;;
        win-x64) windows ;;
        osx-arm64|osx-x64) mac "$p" ;;
        *) echo "release: unknown platform '$p'" >&2; exit 2 ;;
    esac
done

(cd "$out" && sha256sum "${made[@]}" > SHA256SUMS)
echo "release: version $version in $out"
(cd "$out" && ls -l "${made[@]}" SHA256SUMS | awk '{ printf "  %-45s %6.1f MB\n", $9, $5 / 1048576 }')
