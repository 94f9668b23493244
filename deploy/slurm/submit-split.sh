#!/usr/bin/env bash
# Submits line I of a jobs file split across Slurm nodes: an array of its pieces (velora-split.sbatch) and a join
# job that starts once every piece succeeded. Prints the two job ids. Extra options (--split N) go to the batch;
# sbatch's own can come through SBATCH_* variables (SBATCH_PARTITION, ...).
#
#   deploy/slurm/submit-split.sh catalogue.jsonl I [--split N]
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
jobs=${1:?"usage: submit-split.sh JOBS.jsonl I [--split N]"}
line=${2:?"usage: submit-split.sh JOBS.jsonl I [--split N]"}
shift 2
pieces=$("$repo/velora" batch "$jobs" --only "$line" --pieces "$@")
array=$(cd "$repo" && sbatch --parsable --array="1-$pieces" deploy/slurm/velora-split.sbatch "$jobs" "$line" "$@")
array=${array%%;*}
join=$(cd "$repo" && sbatch --parsable --dependency="afterok:$array" deploy/slurm/velora-split.sbatch "$jobs" "$line" "$@" --join)
echo "$array ${join%%;*}"
