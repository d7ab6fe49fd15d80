#!/usr/bin/env bash
# Makes the packages a school installs, for each platform: the game and the school server, self-contained
# (no .NET to install) and compiled ahead of time (ReadyToRun native code beside the IL, the same on every
# platform, cross-compiled from here).
#
#   tools/package.sh VERSION [OUTDIR]        (OUTDIR defaults to out/packages)
#
#   nestling-VERSION-linux-x64.tar.gz          game: unpack and run ./Nestling, or ./install.sh for all users
#   nestling-VERSION-win-x64.zip               game: unpack and run Nestling.exe
#   nestling-VERSION-win-x64-setup.exe         game: installer (when makensis is there)
#   nestling-VERSION-osx-arm64.zip             game: Nestling.app
#   nestling-server-VERSION-RID.tar.gz|.zip    the school server, one per platform
#   SIZES, VERSION                             each package's size in bytes; the version
#
# NESTLING_RECORD_SIZES=1 also writes the sizes into tools/packaging/sizes.txt, the budget the tests hold
# the packages to (a package may grow by 10% before they fail).
set -euo pipefail

if [ $# -lt 1 ] || ! [[ "$1" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "usage: tools/package.sh VERSION [OUTDIR]   (VERSION like 1.2.0 or 1.2.0-rc.1)" >&2
  exit 2
fi
VERSION="$1"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
OUT="$(mkdir -p "${2:-$ROOT/out/packages}" && cd "${2:-$ROOT/out/packages}" && pwd)"
PKG="$ROOT/tools/packaging"
BUILD_DATE="$(date -u +%Y-%m-%dT%H:%MZ)"
DAY="$(date -u +%Y-%m-%d)"
NUMERIC="${VERSION%%-*}"
RIDS=(linux-x64 win-x64 osx-arm64) # as RuntimeIdentifiers in tools/packaging/BuildInfo.props
STAGE="$(mktemp -d "${TMPDIR:-/tmp}/nestling-package-XXXXXX")"
trap 'rm -rf "$STAGE"' EXIT
cd "$ROOT"
started=$SECONDS

# every platform's packages restored at once: the publishes below then share one restore and can run side by side
PROPS=(-p:PublishReadyToRun=true -p:NestlingPackages=true
       -p:Version="$VERSION" -p:BuildDate="$BUILD_DATE" --nologo -v q)
publish() { # project rid folder
  dotnet publish "$1" -c Release -r "$2" --self-contained true --no-restore "${PROPS[@]}" -o "$3" >"$3.log" 2>&1 \
    || { cat "$3.log" >&2; echo "package: publishing $1 for $2 failed" >&2; return 1; }
}

# the restore, and the platform-free libraries built once so that the publishes only compile their own parts
for step in "restore -p:SelfContained=true" "build -c Release --no-restore"; do
  dotnet $step app/Nestling.App.csproj "${PROPS[@]}" >"$STAGE/step.log" 2>&1 \
    || { cat "$STAGE/step.log" >&2; echo "package: dotnet $step failed" >&2; exit 1; }
done
pids=()
for rid in "${RIDS[@]}"; do
  # each platform's two publishes in turn (they share the platform's intermediate folder), platforms side by side
  ( publish app/Nestling.App.csproj "$rid" "$STAGE/game-$rid" && publish server/Nestling.Server.csproj "$rid" "$STAGE/server-$rid" ) &
  pids+=($!)
done
for p in "${pids[@]}"; do wait "$p"; done
echo "package: published in $((SECONDS - started)) s"

tgz() { # folder-parent name -> OUT/name.tar.gz
  tar -C "$1" --owner=0 --group=0 -cf - "$2" | gzip -6 >"$OUT/$2.tar.gz"
}
linux() {
  local name="nestling-$VERSION-linux-x64" d="$STAGE/linux/nestling-$VERSION-linux-x64"
  mkdir -p "$STAGE/linux" && cp -a "$STAGE/game-linux-x64" "$d"
  mkdir -p "$d/share/applications" "$d/share/icons/hicolor/256x256/apps" "$d/share/metainfo"
  cp "$PKG/linux/kr.nestling.Nestling.desktop" "$d/share/applications/"
  cp "$PKG/nestling.png" "$d/share/icons/hicolor/256x256/apps/kr.nestling.Nestling.png"
  sed -e "s/@VERSION@/$VERSION/" -e "s/@DATE@/$DAY/" "$PKG/linux/kr.nestling.Nestling.metainfo.xml" >"$d/share/metainfo/kr.nestling.Nestling.metainfo.xml"
  cp "$PKG/linux/install.sh" "$d/" && chmod 755 "$d/install.sh" "$d/Nestling"
  tgz "$STAGE/linux" "$name"

  local s="$STAGE/linux/nestling-server-$VERSION-linux-x64"
  cp -a "$STAGE/server-linux-x64" "$s" && cp "$PKG/linux/nestling-server.service" "$s/"
  tgz "$STAGE/linux" "nestling-server-$VERSION-linux-x64"
}

windows() {
  local d="$STAGE/win/Nestling"
  mkdir -p "$STAGE/win" && cp -a "$STAGE/game-win-x64" "$d" && cp "$PKG/nestling.ico" "$d/"
  (cd "$STAGE/win" && zip -q -r -X "$OUT/nestling-$VERSION-win-x64.zip" Nestling)
  if command -v makensis >/dev/null 2>&1; then
    makensis -V2 -DVERSION="$VERSION" -DVERSIONQUAD="$NUMERIC.0" -DSRCDIR="$d" \
      -DOUTFILE="$OUT/nestling-$VERSION-win-x64-setup.exe" "$PKG/windows/nestling.nsi" >"$STAGE/nsis.log" 2>&1 \
      || { cat "$STAGE/nsis.log" >&2; echo "package: the Windows installer failed" >&2; return 1; }
  else
    echo "package: makensis is not installed (apt-get install nsis): no Windows installer, the zip only" >&2
  fi
  local s="$STAGE/win/Nestling.Server"
  cp -a "$STAGE/server-win-x64" "$s"
  (cd "$STAGE/win" && zip -q -r -X "$OUT/nestling-server-$VERSION-win-x64.zip" Nestling.Server)
}

macos() {
  local app="$STAGE/mac/Nestling.app"
  mkdir -p "$app/Contents/Resources"
  cp -a "$STAGE/game-osx-arm64" "$app/Contents/MacOS"
  chmod 755 "$app/Contents/MacOS/Nestling"
  sed -e "s/@VERSION@/$VERSION/" -e "s/@SHORTVERSION@/$NUMERIC/" "$PKG/macos/Info.plist" >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  cp "$PKG/nestling.icns" "$app/Contents/Resources/nestling.icns"
  (cd "$STAGE/mac" && zip -q -r -X -y "$OUT/nestling-$VERSION-osx-arm64.zip" Nestling.app)
  mkdir -p "$STAGE/mac/nestling-server-$VERSION-osx-arm64"
  cp -a "$STAGE/server-osx-arm64/." "$STAGE/mac/nestling-server-$VERSION-osx-arm64/"
  tgz "$STAGE/mac" "nestling-server-$VERSION-osx-arm64"
}

rm -f "$OUT"/nestling-*"$VERSION"* "$OUT/SIZES"
linux & l=$!
windows & w=$!
macos & m=$!
failed=0
for p in $l $w $m; do wait "$p" || failed=1; done
[ $failed = 0 ] || exit 1

echo "$VERSION" >"$OUT/VERSION"
(cd "$OUT" && for f in nestling-*"$VERSION"*; do printf '%s %s\n' "$(stat -c %s "$f")" "$f"; done) | tee "$OUT/SIZES"
if [ "${NESTLING_RECORD_SIZES:-}" = 1 ]; then
  # the sizes the tests hold the packages to (10% of growth allowed): record them when a change is meant
  { echo "# bytes package (the version left out); tools/package.sh with NESTLING_RECORD_SIZES=1 writes this file"
    sed "s/-$VERSION//" "$OUT/SIZES"; } >"$PKG/sizes.txt"
  echo "package: recorded the sizes in tools/packaging/sizes.txt"
fi
echo "package: $VERSION (commit $(git rev-parse --short=12 HEAD 2>/dev/null || echo unknown)) in $OUT, $((SECONDS - started)) s"
