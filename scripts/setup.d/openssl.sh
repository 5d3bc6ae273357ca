#!/usr/bin/env bash
# The cipher tests compare our AES with openssl's output: install it when it is missing.
set -euo pipefail
[ -x /usr/bin/openssl ] && exit 0
SUDO=""
[ "$(id -u)" -ne 0 ] && SUDO="sudo"
$SUDO apt-get -o DPkg::Lock::Timeout=600 install -y -qq openssl >/dev/null || { $SUDO apt-get -o DPkg::Lock::Timeout=600 update -qq >/dev/null && $SUDO apt-get -o DPkg::Lock::Timeout=600 install -y -qq openssl >/dev/null; }
