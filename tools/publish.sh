#!/usr/bin/env bash
# Builds the game to hand out: a self-contained folder for each platform, which runs without the .NET
# SDK or runtime, in dist/nightgift-RID/ (RID: linux-x64, win-x64, osx-arm64, osx-x64), each also
# packed as an archive beside it. Name platforms to build only those:  tools/publish.sh linux-x64
set -eu
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64 osx-x64)
mkdir -p dist
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64 | win-x64 | osx-arm64 | osx-x64) ;; *) echo "publish: unknown platform '$rid'" >&2; exit 2 ;; esac
  out="dist/nightgift-$rid"
  rm -rf "$out"
  dotnet publish src/Nightgift.Desktop -c Release -r "$rid" --self-contained true -p:DebugType=none -o "$out" -v q -nologo
  case "$rid" in
    linux-*)
      # A desktop entry and a way to put it in the menu: entries need the program's full path.
      cat > "$out/install-desktop-entry.sh" <<'SH'
#!/bin/sh
# Lists Nightgift in the desktop's application menu, from wherever this folder now is.
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/Icon/nightgift.png" "$icons/nightgift.png"
sed -e "s|^Exec=.*|Exec=\"$here/Nightgift\"|" -e "s|^Icon=.*|Icon=$here/Icon/nightgift.png|" "$here/Icon/nightgift.desktop" > "$apps/nightgift.desktop"
chmod +x "$apps/nightgift.desktop"
echo "Nightgift is in the application menu ($apps/nightgift.desktop)."
SH
      chmod +x "$out/install-desktop-entry.sh" "$out/Nightgift"
      tar -C dist -czf "dist/nightgift-$rid.tar.gz" "nightgift-$rid"
      ;;
    osx-*)
      # An application bundle: the build in Contents/MacOS, the icon in Contents/Resources.
      app="$out/Nightgift.app"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      find "$out" -mindepth 1 -maxdepth 1 ! -name Nightgift.app -exec mv {} "$app/Contents/MacOS/" \;
      cp src/Nightgift.Desktop/Icon/nightgift.icns "$app/Contents/Resources/nightgift.icns"
      cat > "$app/Contents/Info.plist" <<'PLIST'
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Nightgift</string>
  <key>CFBundleDisplayName</key><string>Nightgift</string>
  <key>CFBundleIdentifier</key><string>studio.quorvel.nightgift</string>
  <key>CFBundleExecutable</key><string>Nightgift</string>
  <key>CFBundleIconFile</key><string>nightgift</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>1.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
      chmod +x "$app/Contents/MacOS/Nightgift"
      tar -C dist -czf "dist/nightgift-$rid.tar.gz" "nightgift-$rid"
      ;;
    win-*)
      (cd dist && rm -f "nightgift-$rid.zip" && python3 -c "import shutil,sys; shutil.make_archive(sys.argv[1], 'zip', '.', sys.argv[2])" "nightgift-$rid" "nightgift-$rid")
      ;;
  esac
  echo "publish: $out"
done
