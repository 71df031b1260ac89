#!/usr/bin/env bash
# Builds the packages a player installs, into dist/ (or --out DIR):
#   linux    schoolbus-VERSION-linux-x64.tar.gz       the native (ahead-of-time compiled) build
#   windows  schoolbus-VERSION-windows-x64.zip        a self-contained ReadyToRun build
#   macos    schoolbus-VERSION-macos-arm64.zip and -macos-x64.zip, each a zipped .app, ReadyToRun
# Native code cannot be compiled for another system from here, so only Linux gets the native build.
#
# usage: tools/package.sh [--out DIR] [--version X.Y.Z] [--linux-build aot|r2r] [--assemble-from DIR] [linux] [windows] [macos]
#   (no system named: all three)
#   --assemble-from DIR   skip the builds: DIR holds one published folder per runtime (linux-x64, win-x64,
#                         osx-arm64, osx-x64), as the tests give it
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/dist"
version=""
linux_build="aot"
published=""
systems=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out="$2"; shift 2 ;;
        --version) version="$2"; shift 2 ;;
        --linux-build) linux_build="$2"; shift 2 ;;
        --assemble-from) published="$2"; shift 2 ;;
        linux|windows|macos) systems+=("$1"); shift ;;
        -h|--help) sed -n '2,13p' "$0"; exit 0 ;;
        *) echo "package: unknown argument '$1' (see --help)" >&2; exit 2 ;;
    esac
done
[ ${#systems[@]} -gt 0 ] || systems=(linux windows macos)
case "$linux_build" in aot|r2r) ;; *) echo "package: --linux-build is aot or r2r, not '$linux_build'" >&2; exit 2 ;; esac
if [ -z "$version" ]; then
    version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)"
fi
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.][0-9A-Za-z.]+)?$ ]] || { echo "package: '$version' is not a version like 1.2.3" >&2; exit 2; }

title="School Bus Driver"
# one composite image of the game and the runtime: generic code over the runtime's types is compiled
# ahead too, which a plain ReadyToRun build leaves to the JIT at start-up
r2r=(--self-contained true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true)
binary="SchoolBus.Desktop"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# publish RID EXTRA... : the game built for one runtime, into $work/published/RID (or the given folder)
publish() {
    local rid="$1"
    shift
    if [ -n "$published" ]; then
        [ -d "$published/$rid" ] || { echo "package: $published/$rid is missing" >&2; exit 1; }
        echo "$published/$rid"
        return
    fi
    local dir="$work/published/$rid"
    echo "package: building $rid ($*)" >&2
    rm -rf "$dir"
    dotnet publish "$root/src/desktop" -c Release -r "$rid" -p:Version="$version" -o "$dir" -v quiet -nologo "$@" </dev/null >&2 || return 1
    echo "$dir"
}

# publish_native : the native Linux build, into $work/published/linux-x64; the native compiler now and
# then fails on a method it compiles the next time, so it gets three tries, the last one single-threaded
publish_native() {
    local aot=(-p:PublishAot=true -p:CppCompilerAndLinker=clang-14) try
    [ -z "$published" ] || { publish linux-x64; return; }
    for try in 1 2 3; do
        [ "$try" -lt 3 ] || aot+=(-p:IlcSingleThreaded=true)
        publish linux-x64 "${aot[@]}" && return 0
        echo "package: the native build failed (try $try of 3)" >&2
    done
    return 1
}

# needs FOLDER FILE... : fail unless the build made each file
needs() {
    local dir="$1"
    shift
    for f in "$@"; do
        [ -e "$dir/$f" ] || { echo "package: the build has no $f (in $dir)" >&2; exit 1; }
    done
}

# copy_game FROM TO : the built game, without the native build's separate symbol file (tens of MB)
copy_game() {
    mkdir -p "$2"
    cp -a "$1/." "$2/"
    find "$2" -name '*.dbg' -delete
}

# be32 N : N as four bytes, most significant first
be32() {
    printf "$(printf '\\%03o' $((($1 >> 24) & 255)) $((($1 >> 16) & 255)) $((($1 >> 8) & 255)) $(($1 & 255)))"
}

# icns PNG OUT : a macOS icon file holding the picture as it is: the container is a header and typed
# entries, and an entry may be a whole PNG; the type says its size (a 256 px picture is both the
# 256-point icon and the 128-point one on a sharp screen)
icns() {
    local png="$1" out="$2" width height types size
    [ "$(head -c 8 "$png" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || { echo "package: $png is not a PNG" >&2; exit 1; }
    width=$((16#$(od -An -tx1 -j16 -N4 "$png" | tr -d ' \n')))
    height=$((16#$(od -An -tx1 -j20 -N4 "$png" | tr -d ' \n')))
    case "$width" in
        128) types=(ic07) ;;
        256) types=(ic08 ic13) ;;
        512) types=(ic09 ic14) ;;
        1024) types=(ic10) ;;
        *) types=() ;;
    esac
    [ "$width" = "$height" ] && [ ${#types[@]} -gt 0 ] || { echo "package: the icon must be square, 128, 256, 512 or 1024 px, not ${width}x$height" >&2; exit 1; }
    size=$(wc -c <"$png")
    {
        printf icns
        be32 $((8 + ${#types[@]} * (8 + size)))
        for type in "${types[@]}"; do
            printf '%s' "$type"
            be32 $((8 + size))
            cat "$png"
        done
    } >"$out"
}

readme() {
    local system="$1" start="$2"
    cat <<TEXT
$title $version ($system)

Start the game with: $start

Your progress, settings, the log of the last three runs (log.txt) and any crash report
(crash-<time>.txt) are kept in your data folder, named in the first lines of log.txt.
Nothing is sent anywhere. To map a gamepad the game does not know, put a gamecontrollerdb.txt
(the common community format) in the data folder.

Fonts: DejaVu Sans (assets/fonts, licence in assets/fonts/LICENSE-DejaVu.txt).
TEXT
}

linux() {
    local from name stage
    if [ "$linux_build" = aot ] && ! from="$(publish_native)"; then
        # a package that starts a little slower beats no package
        echo "package: the native build failed three times; the Linux package is the ReadyToRun build instead" >&2
        linux_build=r2r
    fi
    if [ "$linux_build" = r2r ]; then
        from="$(publish linux-x64 "${r2r[@]}")" || { echo "package: the Linux build failed" >&2; exit 1; }
    fi
    needs "$from" "$binary" libraylib.so assets/fonts/DejaVuSans.ttf
    name="schoolbus-$version-linux-x64"
    stage="$work/stage/$name"
    copy_game "$from" "$stage"
    # the native binary carries no use for the managed symbol files
    [ "$linux_build" = r2r ] || find "$stage" -name '*.pdb' -delete
    cp "$root/assets/icon/schoolbus.png" "$stage/schoolbus.png"
    cat >"$stage/schoolbus" <<'SCRIPT'
#!/bin/sh
# starts the game from wherever the folder was unpacked
here="$(dirname "$(readlink -f "$0")")"
exec "$here/SchoolBus.Desktop" "$@"
SCRIPT
    cat >"$stage/schoolbus.desktop" <<TEXT
[Desktop Entry]
Type=Application
Name=$title
Comment=Drive the school bus round the city
Exec=schoolbus
Icon=schoolbus
Terminal=false
Categories=Game;
TEXT
    cat >"$stage/install-menu-entry.sh" <<'SCRIPT'
#!/bin/sh
# puts the game in your applications menu, pointing at this folder
set -e
here="$(dirname "$(readlink -f "$0")")"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/schoolbus\"|" -e "s|^Icon=.*|Icon=$here/schoolbus.png|" "$here/schoolbus.desktop" >"$apps/schoolbus.desktop"
echo "added $apps/schoolbus.desktop"
SCRIPT
    {
        readme "Linux x64" "./schoolbus"
        cat <<'TEXT'

To add it to your applications menu: ./install-menu-entry.sh

It needs a 64-bit Linux with glibc 2.35 or newer (Ubuntu 22.04, Debian 12, Fedora 36 and later:
the graphics library it comes with is built against that), OpenGL 3.3, and the X11 libraries
libX11, libXcursor, libXrandr, libXinerama and libXi (on Debian and Ubuntu:
apt install libgl1 libxcursor1 libxi6 libxinerama1 libxrandr2 libasound2).
TEXT
    } >"$stage/README.txt"
    chmod 755 "$stage/schoolbus" "$stage/install-menu-entry.sh" "$stage/$binary"
    tar -C "$work/stage" -czf "$out/$name.tar.gz" --owner=0 --group=0 --numeric-owner "$name"
    echo "package: $out/$name.tar.gz"
}

windows() {
    local from name stage
    from="$(publish win-x64 "${r2r[@]}")"
    needs "$from" "$binary.exe" raylib.dll assets/fonts/DejaVuSans.ttf
    name="schoolbus-$version-windows-x64"
    stage="$work/stage/$name"
    copy_game "$from" "$stage"
    printf '@echo off\r\nrem starts the game from wherever the folder was unpacked\r\nstart "" "%%~dp0%s.exe" %%*\r\n' "$binary" >"$stage/School Bus Driver.bat"
    readme "Windows x64" "School Bus Driver.bat (or $binary.exe)" | sed 's/$/\r/' >"$stage/README.txt"
    (cd "$work/stage" && rm -f "$out/$name.zip" && zip -qr -X "$out/$name.zip" "$name")
    echo "package: $out/$name.zip"
}

macos_one() {
    local rid="$1" arch="$2" from name app
    from="$(publish "$rid" "${r2r[@]}")"
    needs "$from" "$binary" libraylib.dylib assets/fonts/DejaVuSans.ttf
    name="schoolbus-$version-macos-$arch"
    app="$work/stage/$name/$title.app"
    copy_game "$from" "$app/Contents/MacOS"
    mkdir -p "$app/Contents/Resources"
    icns "$root/assets/icon/schoolbus.png" "$app/Contents/Resources/schoolbus.icns"
    cat >"$app/Contents/MacOS/schoolbus" <<'SCRIPT'
#!/bin/sh
# the bundle's entry point: the game sits next to this script
here="$(cd "$(dirname "$0")" && pwd)"
exec "$here/SchoolBus.Desktop" "$@"
SCRIPT
    cat >"$app/Contents/Info.plist" <<TEXT
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleName</key><string>$title</string>
    <key>CFBundleDisplayName</key><string>$title</string>
    <key>CFBundleIdentifier</key><string>com.schoolbus.driver</string>
    <key>CFBundleVersion</key><string>$version</string>
    <key>CFBundleShortVersionString</key><string>$version</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleExecutable</key><string>schoolbus</string>
    <key>CFBundleIconFile</key><string>schoolbus.icns</string>
    <key>LSMinimumSystemVersion</key><string>12.0</string>
    <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
TEXT
    readme "macOS $arch" "open \"$title.app\" (the first time: right-click it, Open, as it is not signed)" >"$work/stage/$name/README.txt"
    chmod 755 "$app/Contents/MacOS/schoolbus" "$app/Contents/MacOS/$binary"
    (cd "$work/stage" && rm -f "$out/$name.zip" && zip -qry -X "$out/$name.zip" "$name")
    echo "package: $out/$name.zip"
}

macos() {
    macos_one osx-arm64 arm64
    macos_one osx-x64 x64
}

for system in "${systems[@]}"; do "$system"; done
