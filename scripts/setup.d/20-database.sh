#!/usr/bin/env bash
# Every test run needs the database: start it, or reuse the one already running.
exec "$(dirname "${BASH_SOURCE[0]}")/../db-start"
