#!/usr/bin/env bash
# Makes the player builds: self-contained, one compressed executable with the framework trimmed, the data folder
# beside it, and each system's dressing (Linux: .desktop file, icon and install script; Windows: windowed program
# with icon and version; macOS: an .app bundle with its icon).
#
#   tools/publish.sh [RID ...]      RIDs: linux-x64 win-x64 osx-arm64 (all three when none is given)
#   OUT=folder tools/publish.sh     where the builds go (default: dist/)
set -euo pipefail
cd "$(dirname "$0")/.."

out=${OUT:-dist}
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Game/Game.csproj | head -n 1)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

publish() { # rid folder
  dotnet publish src/Game -c Release -r "$1" --self-contained -p:PlayerBuild=true -p:DebugType=none -p:DebugSymbols=false -o "$2" -v quiet -nologo
  rm -f "$2"/*.pdb
  # the packer's bookkeeping is no part of a player build, nor are the other systems' icons
  rm -f "$2/data/.packstamp" "$2/data/icon.ico"
  case "$1" in osx-*) ;; *) rm -f "$2/data/icon.icns" ;; esac
}

for rid in "${rids[@]}"; do
  rm -rf "${out:?}/$rid"
  mkdir -p "$out/$rid"
  case "$rid" in
    linux-*)
      dir="$out/$rid/MergeDefense"
      publish "$rid" "$dir"
      cp "$dir/data/icon.png" "$dir/mergedefense.png"
      cat > "$dir/mergedefense.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.0
Name=合成守卫
Name[en]=MergeDefense
Comment=合成塔防
Comment[en]=A merge-defence game
Exec=@DIR@/MergeDefense
Path=@DIR@
Icon=@DIR@/mergedefense.png
Terminal=false
Categories=Game;StrategyGame;
StartupWMClass=合成守卫
DESKTOP
      cat > "$dir/install.sh" <<'INSTALL'
#!/bin/sh
# Copies the game to ~/.local/opt/mergedefense (or $PREFIX) and adds it to the desktop's menu.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
dest=${PREFIX:-$HOME/.local/opt/mergedefense}
mkdir -p "$dest" "$HOME/.local/share/applications"
cp -R "$here/." "$dest/"
chmod +x "$dest/MergeDefense"
sed "s|@DIR@|$dest|g" "$here/mergedefense.desktop" > "$HOME/.local/share/applications/mergedefense.desktop"
echo "installed in $dest; the menu entry is 合成守卫 (MergeDefense)"
INSTALL
      chmod +x "$dir/install.sh" "$dir/MergeDefense"
      tar -C "$out/$rid" -czf "$out/MergeDefense-$version-$rid.tar.gz" MergeDefense
      ;;
    win-*)
      dir="$out/$rid/MergeDefense"
      publish "$rid" "$dir"
      if command -v zip >/dev/null 2>&1; then
        (cd "$out/$rid" && zip -qr "../MergeDefense-$version-$rid.zip" MergeDefense)
      fi
      ;;
    osx-*)
      app="$out/$rid/MergeDefense.app"
      publish "$rid" "$app/Contents/MacOS"
      mkdir -p "$app/Contents/Resources"
      mv "$app/Contents/MacOS/data/icon.icns" "$app/Contents/Resources/MergeDefense.icns"
      cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key><string>zh_CN</string>
  <key>CFBundleExecutable</key><string>MergeDefense</string>
  <key>CFBundleIdentifier</key><string>org.mergedefense.game</string>
  <key>CFBundleName</key><string>合成守卫</string>
  <key>CFBundleDisplayName</key><string>合成守卫</string>
  <key>CFBundleIconFile</key><string>MergeDefense.icns</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>LSMinimumSystemVersion</key><string>15.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.strategy-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
      chmod +x "$app/Contents/MacOS/MergeDefense"
      if command -v zip >/dev/null 2>&1; then
        (cd "$out/$rid" && zip -qry "../MergeDefense-$version-$rid.zip" MergeDefense.app)
      fi
      ;;
    *)
      echo "unknown runtime $rid (use linux-x64, win-x64 or osx-arm64)" >&2
      exit 2
      ;;
  esac
  echo "$rid: $(du -sh "$out/$rid" | cut -f1) in $out/$rid"
done
