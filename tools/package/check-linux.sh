#!/usr/bin/env bash
# Starts the Linux package as a new player would: unpacked into an empty folder, a fresh home,
# an empty PATH, no DOTNET_ROOT, and (when root) the machine's .NET hidden behind an empty
# folder. It must answer --help and --version, then register and log in to its own sandbox
# server in a headless automation session.
#   tools/package/check-linux.sh dist/idle-client-VERSION-linux-x64.tar.gz
set -euo pipefail
archive=$(readlink -f "$1")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/home" "$work/bin" "$work/empty"
tar -C "$work" -xzf "$archive"
game=$(find "$work" -maxdepth 2 -name Desktop -type f)
[[ -x $game ]] || { echo "error: no Desktop program in $archive" >&2; exit 1; }

# The session: the consent screen, a registration, a login, and the main view shown.
script=$(cat <<'LINES'
scene
press shouye tongyi
tick 3
scene
type 0 newplayer
type 1 secret-pass
press arry_button 0
wait 500
tick 5
press arry_button 1
wait 500
tick 5
visible arry_image 0
quit
LINES
)

run() {
  local cmd=(env -i HOME="$work/home" PATH="$work/bin" "$game" "$@")
  if [[ $(id -u) -eq 0 && -d /usr/share/dotnet ]] && unshare -m true 2>/dev/null; then
    # A private mount namespace: the installed .NET is an empty folder for this run only.
    unshare -m sh -c 'mount --bind "$0" /usr/share/dotnet && shift && exec "$@"' "$work/empty" _ "${cmd[@]}"
  else
    "${cmd[@]}"
  fi
}

run --help | grep -q -- "--server" || { echo "error: --help did not list the options" >&2; exit 1; }
version=$(run --version)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "error: --version printed '$version'" >&2; exit 1; }
# Any free ports: another program on this machine may hold the default ones.
answers=$(printf '%s\n' "$script" | run --headless --automation --sandbox --region-ports 0,0,0 --reconnect-port 0 --settings-dir "$work/home/settings")
echo "$answers" | sed -n '4p' | grep -q '"name":"zhuye"' || { echo "error: the main scene did not load: $answers" >&2; exit 1; }
echo "$answers" | tail -n 2 | head -n 1 | grep -q '"shown":true' || { echo "error: the login did not reach the main view: $answers" >&2; exit 1; }
echo "package ok: $(basename "$archive") (version $version) started with no .NET on the machine, registered and logged in"
