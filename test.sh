#!/usr/bin/env bash
# Runs every test, on a desktop or on a fresh machine with only the .NET SDK. The window tests need an X
# display: a desktop session's own, or a private Xvfb, installed here with the X and software-OpenGL
# libraries when missing and this user may install packages. Without either, the window tests fail and
# say so. Extra arguments go to dotnet test (for example --filter Name~Store).
set -uo pipefail
cd "$(dirname "$0")"

# What the game's window library loads, Xvfb to draw on, and ALSA for the sound path (see alsa below).
packages=(xvfb libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxext6 libxrender1
          libxrandr2 libxinerama1 libxcursor1 libxi6 libxxf86vm1 "libasound2t64|libasound2")

missing_packages() {
  local entry name found
  for entry in "${packages[@]}"; do
    found=""
    for name in ${entry//|/ }; do
      if dpkg-query -W -f='${Status}' "$name" 2>/dev/null | grep -q "install ok installed"; then found=yes; break; fi
    done
    [ -n "$found" ] && continue
    # The first name the package lists know (newer Debian renamed some libraries).
    for name in ${entry//|/ }; do
      if apt-cache show "$name" >/dev/null 2>&1; then echo "$name"; continue 2; fi
    done
    echo "${entry%%|*}"
  done
}

provide_display() {
  if [ -n "${DISPLAY:-}" ]; then
    echo "Window tests: drawing on the display $DISPLAY"
    return
  fi
  if ! command -v dpkg-query >/dev/null 2>&1 || ! command -v apt-get >/dev/null 2>&1; then
    if command -v Xvfb >/dev/null 2>&1; then echo "Window tests: drawing on a private Xvfb"; return; fi
    echo "Window tests: no display (DISPLAY is not set), no Xvfb, and no apt-get to install it."
    echo "  They will fail. Run from a desktop session, or install Xvfb and Mesa's software OpenGL."
    return
  fi
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if sudo -n true 2>/dev/null; then sudo="sudo -n"; fi
  fi
  # The package lists are empty on a fresh machine: fetch them before asking what is missing.
  local updated=""
  if [ -z "$(ls -A /var/lib/apt/lists 2>/dev/null | grep -v -e lock -e partial)" ] && { [ "$(id -u)" -eq 0 ] || [ -n "$sudo" ]; }; then
    $sudo apt-get update -qq >/dev/null 2>&1 && updated=yes
  fi
  local missing
  missing=$(missing_packages | tr '\n' ' ')
  missing=${missing% }
  if [ -z "$missing" ]; then echo "Window tests: drawing on a private Xvfb"; return; fi
  if [ "$(id -u)" -ne 0 ] && [ -z "$sudo" ]; then
    echo "Window tests: no display, and these packages are missing: $missing"
    echo "  They will fail. Install them (sudo apt-get install $missing) or run from a desktop session."
    return
  fi
  echo "Window tests: installing $missing"
  export DEBIAN_FRONTEND=noninteractive
  if ! { [ -n "$updated" ] || $sudo apt-get update -qq; } >/tmp/contrail-apt.log 2>&1 \
     || ! $sudo apt-get install -y -qq $missing >>/tmp/contrail-apt.log 2>&1; then
    echo "Window tests: could not install $missing (see /tmp/contrail-apt.log); they will fail."
  fi
}

provide_display

# A null ALSA device: the sound path runs for real, without a sound card and without making noise.
export ALSA_CONFIG_PATH="${ALSA_CONFIG_PATH:-$PWD/.ci/alsa-null.conf}"

log="$(mktemp)"
trap 'rm -f "$log"' EXIT
dotnet test Contrail.slnx -c Release "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{ n += $2 } END { print n + 0 }')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{ n += $2 } END { print n + 0 }')
echo "Tests: ${passed:-0} passed, ${failed:-0} failed"
exit "$status"
