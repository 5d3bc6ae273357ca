#!/usr/bin/env bash
# The desktop client's smoke test and benchmark open a real window: they need a virtual display (Xvfb with
# xvfb-run and xauth), Mesa's OpenGL for it, and the client's UI font (DejaVu Sans). Installs what is
# missing; does nothing otherwise.
set -euo pipefail

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
for pkg in libgl1-mesa-dri libglx-mesa0; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
[ ${#need[@]} -eq 0 ] && exit 0

if [ "$(id -u)" -ne 0 ]; then
  echo "missing ${need[*]}: install them (apt-get install ${need[*]}) or run ./test as root" >&2
  exit 1
fi

export DEBIAN_FRONTEND=noninteractive
# Another installer may hold the package lock (two checkouts set up at once): wait for it.
apt-get -o DPkg::Lock::Timeout=600 update -qq >/dev/null
apt-get -o DPkg::Lock::Timeout=600 install -y -qq --no-install-recommends "${need[@]}" >/dev/null
