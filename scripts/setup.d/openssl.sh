#!/usr/bin/env bash
# The cipher tests compare our AES with openssl's output: install it when it is missing.
set -euo pipefail
[ -x /usr/bin/openssl ] && exit 0
SUDO=""
[ "$(id -u)" -ne 0 ] && SUDO="sudo"
$SUDO apt-get install -y -qq openssl >/dev/null || { $SUDO apt-get update -qq >/dev/null && $SUDO apt-get install -y -qq openssl >/dev/null; }
