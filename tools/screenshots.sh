#!/usr/bin/env bash
# Builds the client and regenerates every screenshot in docs/screens/ by driving the window
# through its automation commands, under a virtual display, against the in-process sandbox.
# Usage: tools/screenshots.sh            (needs xvfb-run)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$root/docs/screens
dll=$root/src/Desktop/bin/Release/net10.0/Desktop.dll

dotnet build src/Desktop -c Release -nologo -v q
mkdir -p "$out"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Runs the client on a fresh settings folder, feeding it the commands on stdin; fails when
# any command is answered with ok:false.
run() {
  local dir
  dir=$(mktemp -d -p "$work")
  timeout 300 xvfb-run -a dotnet "$dll" --settings-dir "$dir" --automation "$@" >"$dir/answers" 2>"$dir/errors" || {
    cat "$dir/errors" >&2; return 1; }
  if grep -q '"ok":false' "$dir/answers"; then
    echo "automation refused a command:" >&2
    grep '"ok":false' "$dir/answers" >&2
    return 1
  fi
}

shot() { echo "screenshot $out/$1.png"; }

# A panel opened from where the player stands, shot, then closed on its background.
panel() { # NAME OPENER PANEL
  echo "press $2"; echo "tick 2"; echo "wait 300"; echo "tick 5"
  shot "$1"
  echo "press $3"; echo "tick 2"
}

# A panel reached from inside another one: open the outer, take the optional steps a player
# takes to reach the inner opener, then open the inner one; close both.
inner() { # NAME OUTER_OPENER OUTER INNER_OPENER INNER [STEP...]
  echo "press $2"; echo "tick 2"; echo "wait 300"; echo "tick 5"
  local step
  for step in "${@:6}"; do echo "press $step"; echo "tick 2"; echo "wait 300"; echo "tick 5"; done
  panel "$1" "$4" "$5"
  echo "press $3"; echo "tick 2"
}

# The pet's view with the spare boots on the pet, then a piece's details; steps as a player's.
equipment_more() {
  echo "press arry_button 13"; echo "tick 2"
  echo "press arry_button 89"; echo "tick 2"
  echo "tap-row 5 1"; echo "wait 300"; echo "tick 5"
  echo "press arry_button 57"; echo "wait 300"; echo "tick 5"
  shot equipment-pet
  echo "press arry_button 88"; echo "tick 2"
  echo "tap-row 5 0"; echo "wait 300"; echo "tick 5"
  shot equipment-details
  echo "press arry_button 54"; echo "tick 2"
  echo "press arry_button 12"; echo "tick 2"
}

step() { echo "$@"; echo "wait 300"; echo "tick 5"; }

# A toast on its way up takes the taps under it: a row tapped after one waits for it to go.
calm() { echo "wait 300"; echo "tick 130"; }

# The log panel in both views, the market reached from chat lines, and the market itself: a
# line said, a piece shared and put on sale, stones and fruit put on sale, as a player does it.
social() {
  echo "press arry_button 72"; echo "tick 2"
  echo "type 9 大家好,有人组队吗?"; step "press arry_button 93"
  echo "press arry_button 13"; echo "tick 2"; calm; step "tap-row 5 0"
  step "press arry_button 94"
  echo "type 6 300"; step "press arry_button 55"
  echo "press arry_button 12"; echo "tick 2"
  echo "press arry_button2 0"; echo "tick 2"; calm; step "tap-row 11 1"
  echo "type 13 12"; echo "type 14 3"; step "press arry_button2 4"
  echo "press arry_button2 3"; echo "tick 2"
  echo "type 3 5"; echo "type 4 8"; step "press arry_button 18"
  echo "press arry_button2 2"; echo "tick 2"
  calm
  shot chat
  echo "press arry_button 71"; echo "tick 2"
  shot log
  echo "press arry_button 72"; echo "tick 2"
  # Row 1 is the newest line, the stones on sale: it opens their listing.
  calm; step "tap-row 10 1"; echo "wait 300"; echo "tick 5"
  shot market-items
  step "tap-row 13 0"
  shot market-item
  echo "press arry_button2 23"; echo "press arry_button2 22"; echo "tick 2"
  # Row 2 is the shared ring: its details, without price or action.
  calm; step "tap-row 10 2"; echo "wait 300"; echo "tick 5"
  shot market-shared
  echo "press arry_button 62"; echo "tick 2"
  # The market (its opener is hidden in the game): the ring found by its market id, its
  # details, and the fruit page.
  step "press arry_button 23"
  echo "type 7 1"; step "press arry_button 64"
  shot market
  calm; step "tap-row 6 0"
  shot market-details
  echo "press arry_button 62"; echo "tick 2"
  step "press arry_button 60"
  shot market-fruit
  echo "press arry_button 24"; echo "tick 2"
}

# The character's sheet, the add-points dialog over it, then the pet's sheet.
attributes_more() {
  echo "press arry_button 39"; echo "tick 2"; echo "wait 300"; echo "tick 80"
  shot attributes
  echo "press arry_button 35"; echo "type 20 5"; echo "tick 2"
  shot attributes-dialog
  echo "press arry_button 41"; echo "tick 2"
  echo "press arry_button 38"; echo "tick 2"; echo "wait 300"; echo "tick 80"
  shot attributes-pet
  echo "press arry_button 70"; echo "tick 2"
}

# A skin made from the starting jade, then its details.
skins_more() {
  echo "press arry_button2 54"; echo "tick 2"; echo "wait 300"; echo "tick 80"
  echo "press arry_button2 56"; echo "tick 2"; echo "wait 300"; echo "tick 80"
  shot skins
  echo "tap-row 16 0"; echo "wait 300"; echo "tick 80"
  shot skin-details
  echo "press arry_button2 57"; echo "tick 2"
  echo "press arry_button2 53"; echo "tick 2"
}

# The artifacts with the first makeable one chosen: its text, recipe and highlights.
artifacts_more() {
  echo "press arry_button2 32"; echo "tick 2"; echo "wait 300"; echo "tick 80"
  echo "tap-row 14 5"; echo "wait 300"; echo "tick 80"
  shot artifacts
  echo "press arry_button2 33"; echo "tick 2"
}

# A mine opened by a search on an empty spot of field 1, the field with it, and its details.
mines_more() {
  echo "press arry_button2 46"; echo "tick 2"; echo "wait 300"; echo "tick 10"
  echo "tap-row 15 0"; echo "tick 2"
  step "press arry_button2 50"; echo "wait 300"; echo "tick 10"
  shot mines
  echo "tap-row 15 0"; echo "wait 300"; echo "tick 10"
  shot mine-details
  echo "press arry_button2 49"; echo "tick 2"
  echo "press arry_button2 47"; echo "tick 2"
}

# A city founded in the second area, listed, and its details.
city_more() {
  echo "press arry_button 87"; echo "tick 2"
  step "press arry_button2 10"
  echo "press arry_button2 11"; echo "type 15 青城"; step "press arry_button2 13"
  step "press arry_button2 10"; echo "wait 300"; echo "tick 5"
  shot city-list
  step "tap-row 12 0"; echo "wait 300"; echo "tick 5"
  shot city
  echo "press arry_button2 15"; echo "tick 2"
  echo "press arry_button 86"; echo "tick 2"
}

# A rewarded video on its overlay, a few seconds in; closed early.
ad_video() {
  echo "press arry_button 43"; echo "tick 2"; echo "wait 300"; echo "tick 5"
  echo "press arry_button 45"; echo "tick 200"
  shot ad-video
  echo "press ad_video close"; echo "tick 2"
  echo "press arry_button 44"; echo "tick 2"
}

session() {
  shot consent
  echo "press shouye tongyi"; echo "tick 2"
  shot notice
  echo "press arry_button 49"
  echo "type 0 player1"; echo "type 1 pass123"; echo "tick 2"
  shot login
  echo "press arry_button 0"; echo "wait 800"; echo "tick 20"
  echo "press arry_button 1"; echo "wait 800"; echo "tick 14"
  # One battle as it replays: the lineup, lunges with floating numbers, bars and flashes. The
  # first fight's messages are all there after the wait: its lineup is the eighth.
  echo "wait 1500"; echo "tick 12"
  shot battle-1; echo "tick 7"; shot battle-2; echo "tick 6"; shot battle-3; echo "tick 33"
  # Let a few battles stream in.
  for _ in 1 2 3 4 5 6; do echo "wait 500"; echo "tick 50"; done
  shot game
  panel equipment   "arry_button 13"   "arry_button 12"
  equipment_more
  panel bag         "arry_button2 0"   "arry_button2 2"
  # A stack's details, from the bag's first row.
  echo "press arry_button2 0"; echo "tick 2"; echo "tap-row 11 0"; echo "wait 300"; echo "tick 5"
  shot bag-item
  echo "press arry_button2 3"; echo "tick 2"; echo "press arry_button2 2"; echo "tick 2"
  attributes_more
  panel map         "arry_button 87"   "arry_button 86"
  # Founding happens outside the beginners' area, so pick the second area first.
  inner city-found  "arry_button 87"   "arry_button 86"  "arry_button2 11" "arry_button2 12" "arry_button2 10"
  city_more
  panel world-boss  "arry_button2 6"   "arry_button2 7"
  panel mail        "arry_button 25"   "arry_button 26"
  panel rankings    "arry_button 113"  "arry_button 29"
  social
  panel achievements "arry_button 98"  "arry_button 99"
  panel realm       "arry_button 28"   "arry_button 106"
  panel membership  "arry_button 95"   "arry_button 96"
  # The recycle panel after its settings arrived, with white pieces switched on.
  echo "press arry_button 79"; echo "tick 2"; echo "wait 300"; echo "tick 5"
  echo "toggle 0 on"; echo "wait 300"; echo "tick 5"
  shot recycle
  echo "press arry_button 78"; echo "tick 2"
  panel ads         "arry_button 43"   "arry_button 44"
  ad_video
  panel account     "arry_button 65"   "arry_button 66"
  mines_more
  panel skins       "arry_button2 54"  "arry_button2 53"
  panel artifacts   "arry_button2 32"  "arry_button2 33"
  skins_more
  artifacts_more
  inner dungeons    "arry_button2 32"  "arry_button2 33" "arry_button2 39" "arry_button2 38"
  panel bonus       "arry_button2 78"  "arry_button2 81"
  echo "press arry_button2 5"; echo "tick 10"
  shot toast
  echo "quit"
}

# Four free loopback ports for the in-process sandbox, so a client already running on the
# default ports does not get in the way.
read -r p1 p2 p3 p4 < <(python3 -c '
import socket
ss = [socket.socket() for _ in range(4)]
for s in ss: s.bind(("127.0.0.1", 0))
print(*[s.getsockname()[1] for s in ss])')

session | run --sandbox --region-ports "$p1,$p2,$p3" --reconnect-port "$p4"
# No server answers on port 1, so the first connect fails and the report screen comes up.
{ echo "press shouye tongyi"; echo "tick 2"; echo "wait 1000"; echo "tick 20"; shot error-report; echo "quit"; } \
  | run --server 127.0.0.1 --region-ports 1,1,1 --reconnect-port 1

echo "screenshots written to $out"
