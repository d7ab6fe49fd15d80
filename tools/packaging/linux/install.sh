#!/bin/sh
# Installs Nestling for every user of this machine (run as root), or takes it away again:
#   ./install.sh [--prefix DIR] [--share DIR] [--bin DIR]
#                                          the game in DIR (default /opt/nestling), the menu entry, the
#                                          icon and the software-centre data under the share folder
#                                          (default /usr/local/share), and the command nestling in the
#                                          bin folder (default /usr/local/bin)
#   ./install.sh --uninstall [the same options]
# Each pupil's own link handler (nestling: links) is written by `nestling --install-link-handler`.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
prefix=/opt/nestling
share=/usr/local/share
bin=/usr/local/bin
uninstall=0
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix|--share|--bin)
      [ $# -ge 2 ] || { echo "install.sh: $1 needs a folder" >&2; exit 2; }
      case "$1" in --prefix) prefix="$2" ;; --share) share="$2" ;; --bin) bin="$2" ;; esac
      shift 2 ;;
    --uninstall) uninstall=1; shift ;;
    *) echo "install.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
id=kr.nestling.Nestling
if [ "$uninstall" = 1 ]; then
  # only a folder that holds the game is removed whole
  if [ -e "$prefix" ] && [ ! -x "$prefix/Nestling" ]; then
    echo "install.sh: '$prefix' does not hold Nestling; nothing removed" >&2
    exit 1
  fi
  rm -f "$bin/nestling" "$share/applications/$id.desktop" "$share/icons/hicolor/256x256/apps/$id.png" "$share/metainfo/$id.metainfo.xml"
  rm -rf "$prefix"
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" || true
  echo "removed Nestling from $prefix (players' settings and logs stay in their home folders)"
  exit 0
fi
if [ "$here" != "$prefix" ]; then
  mkdir -p "$prefix"
  # keep a school's own nestling.settings.json over an update
  if [ -f "$prefix/nestling.settings.json" ]; then cp "$prefix/nestling.settings.json" "$prefix/nestling.settings.json.keep"; fi
  # each file replaced, not written into: a game still running keeps its old files and the copy goes on
  cp -R --remove-destination "$here/." "$prefix/"
  if [ -f "$prefix/nestling.settings.json.keep" ]; then mv "$prefix/nestling.settings.json.keep" "$prefix/nestling.settings.json"; fi
fi
mkdir -p "$bin" "$share/applications" "$share/icons/hicolor/256x256/apps" "$share/metainfo"
ln -sf "$prefix/Nestling" "$bin/nestling"
cp "$prefix/share/applications/$id.desktop" "$share/applications/"
cp "$prefix/share/icons/hicolor/256x256/apps/$id.png" "$share/icons/hicolor/256x256/apps/"
cp "$prefix/share/metainfo/$id.metainfo.xml" "$share/metainfo/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q "$share/icons/hicolor" || true
echo "installed Nestling in $prefix; start it from the menu or with: nestling"
