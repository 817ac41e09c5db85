#!/usr/bin/env bash
# Installs the named Debian packages that are missing: with apt-get when root, otherwise it only
# says what is missing. Sourced by .ci/run and run.sh.
ensure_packages() {
  local missing=() p
  if command -v dpkg-query >/dev/null 2>&1; then
    for p in "$@"; do
      dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
    done
  fi
  ((${#missing[@]} == 0)) && return 0
  if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "warning: not root, so not installing: ${missing[*]}" >&2
  fi
}

# What the window needs at run time: raylib's GLFW and the software OpenGL driver, and fonts.
WINDOW_PACKAGES=(
  libx11-6 libx11-xcb1 libxext6 libxrender1 libxrandr2 libxi6 libxcursor1 libxinerama1 libxxf86vm1
  libgl1 libglx-mesa0 libgl1-mesa-dri libegl1
  fontconfig fonts-droid-fallback fonts-dejavu-core
)
