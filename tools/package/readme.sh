#!/usr/bin/env bash
# Prints the README of one platform's package: what it is and its run line.
set -euo pipefail
rid=$1 exe=$2 version=$3
case $rid in
  linux-*)
    run="./$exe"
    extra="To put the game in your desktop's menu (a launcher, a desktop entry and the icon, for
your user only): ./install.sh   (./install.sh --uninstall removes them again).
The window needs X11 or XWayland with OpenGL, and a font with Chinese characters (on Debian
or Ubuntu: sudo apt-get install fonts-droid-fallback)." ;;
  osx-*)
    run="./$exe"
    extra="macOS may refuse to open a program downloaded from the internet: allow it once in
System Settings > Privacy & Security, or run: xattr -dr com.apple.quarantine ." ;;
  win-*)
    run="$exe"
    extra="Double-click $exe, or run it from a command prompt in this folder." ;;
esac
cat <<TEXT
挂机传说 (Idle Legend) $version for $rid

A desktop client for an online idle role-playing game, with its own sandbox game server inside,
so the game can be played offline straight away. It needs no .NET installed.

Run, in this folder:

    $run

$extra

With no server configured the game starts its sandbox server on this computer (127.0.0.1) and
keeps its players in your data folder. To play on another server: $run --server ADDRESS
All options: $run --help    Version: $run --version

Settings, the saved account and the window's size and place live in your config folder
(~/.config/idle-client, %APPDATA%\\idle-client, ~/Library/Application Support/idle-client).

Licences of everything bundled: the licenses folder (NOTICES.txt lists them).
TEXT
