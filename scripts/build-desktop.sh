#!/usr/bin/env bash
# Builds the desktop program (Release) into .build/velora, only when its inputs changed since the last
# successful build, and writes the program's path, relative to the checkout, to .build/velora.program: a copy
# of the checkout then runs its own build. The stamp holds a hash of the input file list, so deleted or added
# files count too. All output goes to stderr.
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out_in_repo=.build/velora
out="$repo/$out_in_repo"
stamp="$repo/.build/velora.stamp"
program_file="$repo/.build/velora.program"
project=src/desktop/Velora.Desktop.csproj
cd "$repo"
source scripts/dotnet-env.sh

input_files() {
  find src assets \( -name bin -o -name obj \) -prune -o -type f "$@" -print
  find . -maxdepth 1 -type f \( -name '*.props' -o -name '*.targets' -o -name '*.slnx' \
    -o -name global.json -o -iname nuget.config \) "$@" -print
}

# One build at a time: a batch's array tasks may all start ./velora at once on a fresh checkout.
mkdir -p "$repo/.build"
exec 9>"$repo/.build/velora.lock"
flock 9

list_hash=$(input_files | LC_ALL=C sort | md5sum | cut -d' ' -f1)

# A path written by an older build may be absolute, naming another checkout's program: that one is rebuilt.
if [[ -f $program_file && $(<"$program_file") != /* && -x $repo/$(<"$program_file") \
  && -f $stamp && $(<"$stamp") == "$list_hash" ]] \
  && [[ -z $(input_files -newer "$stamp" | head -n1) ]]; then
  exit 0
fi

echo "velora: building the desktop program..." >&2
# Stamp with the time the build started, so a file saved during the build triggers the next one.
pending="$stamp.pending"
printf '%s\n' "$list_hash" >"$pending"
# The build's own report is kept in a file and shown only when it fails.
build_log="$repo/.build/velora-build.log"
if ! dotnet build "$project" -c Release -o "$out" -nologo -v quiet -clp:NoSummary >"$build_log" 2>&1; then
  cat "$build_log" >&2
  rm -f "$pending"
  echo "velora: the build failed (see the errors above)." >&2
  exit 1
fi
# The executable is named after the project's assembly name, which the project may change.
name=$(dotnet msbuild "$project" -nologo -getProperty:TargetName -p:Configuration=Release)
printf '%s\n' "$out_in_repo/$name" >"$program_file"
mv -f "$pending" "$stamp"
