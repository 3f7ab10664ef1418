#!/usr/bin/env bash
# Runs the BenchmarkDotNet suites; an optional argument filters them (for example '*Lua*').
set -euo pipefail
cd "$(dirname "$0")"
. ./scripts_common.sh
need_dotnet
need_pkgs liblzf1
filter="${1:-*}"
dotnet run --project bench/Benchmarks -c Release -- --filter "$filter"
