#!/usr/bin/env bash
# Wraps a published macOS file in an application bundle, Tileburst.app, with the game's icon, so that
# Finder, the Dock and Launchpad show it as a program. Needs only bash and coreutils, so the bundle
# can be made on Linux or Windows (Git Bash) as well as on a Mac.
#   dotnet publish src/Tileburst.Desktop -c Release -r osx-arm64 -o publish/osx-arm64
#   packaging/make-macos-app.sh publish/osx-arm64 publish/osx-arm64-app [version]
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"

if (($# < 2 || $# > 3)); then
    echo "usage: $0 <publish folder holding Tileburst> <output folder> [version, default 1.0.0]" >&2
    exit 2
fi
publish="$1"
out="$2"
version="${3:-1.0.0}"
if [[ ! "$version" =~ ^[0-9]+(\.[0-9]+){0,2}$ ]]; then
    echo "The version must be one to three numbers with dots, such as 1.2.0 (not $version)." >&2
    exit 2
fi
exe="$publish/Tileburst"
if [[ ! -f "$exe" ]]; then
    echo "$exe is missing: publish for osx-arm64 or osx-x64 first (see the README, \"A packaged game\")." >&2
    exit 1
fi
# A Mach-O file starts with CF FA ED FE (64-bit, little-endian); anything else is a build for another system.
if [[ "$(head -c 4 "$exe" | od -An -tx1 | tr -d ' \n')" != "cffaedfe" ]]; then
    echo "$exe is not a macOS program (publish with -r osx-arm64 or -r osx-x64)." >&2
    exit 1
fi

app="$out/Tileburst.app"
rm -rf "$app"
mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
cp "$exe" "$app/Contents/MacOS/Tileburst"
chmod 755 "$app/Contents/MacOS/Tileburst"
cp "$here/icons/tileburst.icns" "$app/Contents/Resources/Tileburst.icns"
printf 'APPL????' > "$app/Contents/PkgInfo"
# .NET 10 supports macOS 14 and later, hence the minimum system version.
cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleDevelopmentRegion</key>
    <string>en</string>
    <key>CFBundleDisplayName</key>
    <string>Tileburst</string>
    <key>CFBundleExecutable</key>
    <string>Tileburst</string>
    <key>CFBundleIconFile</key>
    <string>Tileburst.icns</string>
    <key>CFBundleIdentifier</key>
    <string>org.tileburst.Tileburst</string>
    <key>CFBundleInfoDictionaryVersion</key>
    <string>6.0</string>
    <key>CFBundleName</key>
    <string>Tileburst</string>
    <key>CFBundlePackageType</key>
    <string>APPL</string>
    <key>CFBundleShortVersionString</key>
    <string>$version</string>
    <key>CFBundleVersion</key>
    <string>$version</string>
    <key>LSApplicationCategoryType</key>
    <string>public.app-category.puzzle-games</string>
    <key>LSMinimumSystemVersion</key>
    <string>14.0</string>
    <key>NSHighResolutionCapable</key>
    <true/>
</dict>
</plist>
PLIST
echo "Made $app (version $version)."
