#!/usr/bin/env bash
# Runs the BenchmarkDotNet suites; an optional argument filters them (for example '*Lua*').
# The full run takes hours; --quick runs every benchmark as a short job (a few iterations, minutes, rougher numbers).
set -euo pipefail
cd "$(dirname "$0")"
. ./scripts_common.sh
need_dotnet
need_pkgs liblzf1
job=()
if [ "${1:-}" = "--quick" ]; then
  job=(--job short)
  shift
fi
filter="${1:-*}"
dotnet run --project bench/Benchmarks -c Release -- --filter "$filter" "${job[@]}"
