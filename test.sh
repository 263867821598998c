#!/usr/bin/env bash
# Sets up what a fresh machine lacks for the tests (the virtual screen, xauth, xdotool, the GL, X11 and sound
# libraries the window library loads, python3 for the example host), through sudo when not root, then runs every test.
# Extra arguments go to `dotnet test` (for example --filter ...). Without them a short fuzz and soak run follows, and
# docs/room.png, the README's picture of the room, is redrawn with the fixed-step screenshot (the same on every machine).
set -euo pipefail
cd "$(dirname "$0")"

packages=(
  xvfb xauth xdotool fontconfig python3
  libgl1 libglx-mesa0 libgl1-mesa-dri libegl1
  libx11-6 libx11-xcb1 libxcursor1 libxrandr2 libxinerama1 libxi6 libxext6 libxrender1 libxxf86vm1
  libasound2
)

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
fi
if [ "${#missing[@]}" -gt 0 ]; then
  if command -v apt-get >/dev/null 2>&1; then
    sudo=""
    if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
    echo "test.sh: installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    $sudo apt-get update -qq
    $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "test.sh: missing ${missing[*]} and no apt-get to install them; the window tests may fail" >&2
  fi
fi

dotnet --version
dotnet test PetRoom.sln --configuration Release "$@"

# The whole run (no extra arguments) also fuzzes the host surface and soaks the headless view for a short while,
# with fixed seeds so a finding replays; tools/Fuzz/README.md has the long runs.
if [ "$#" -eq 0 ]; then
  fuzz=tools/Fuzz/bin/Release/net10.0/PetRoom.Fuzz.dll
  dotnet "$fuzz" frames --execs 60000 --seed 1
  dotnet "$fuzz" dispatch --execs 40000 --seed 1
  dotnet "$fuzz" soak --app src/PetRoom.Desktop/bin/Release/net10.0/petroom.dll --minutes 2 --sample-seconds 10
  mkdir -p docs
  if xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/PetRoom.Desktop --configuration Release --no-build -- \
      --screenshot docs/room.png --frames 300 --log-level warning; then
    echo "test.sh: docs/room.png redrawn"
  else
    echo "test.sh: could not redraw docs/room.png; the tests' result stands" >&2
  fi
fi
