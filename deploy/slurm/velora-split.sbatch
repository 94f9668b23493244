#!/usr/bin/env bash
# Renders one long song of a Velora jobs file in pieces on many nodes: array task K makes piece K of line I's
# split (the last piece is the sound), and a join job that waits for the whole array joins them into the
# line's output without re-encoding. The line splits by its own "split" or by --split N. Submit from the
# Velora checkout (or set VELORA_REPO to it) with deploy/slurm/submit-split.sh, which counts the pieces:
#
#   deploy/slurm/submit-split.sh catalogue.jsonl I [--split N]
#
# or by hand:
#
#   n=$(./velora batch catalogue.jsonl --only I --pieces)
#   array=$(sbatch --parsable --array=1-$n deploy/slurm/velora-split.sbatch catalogue.jsonl I)
#   sbatch --dependency=afterok:${array%%;*} deploy/slurm/velora-split.sbatch catalogue.jsonl I --join
#
# Logs go to the batch's folder beside the jobs file ("catalogue.batch/logs/").
#SBATCH --job-name=velora-split
#SBATCH --cpus-per-task=2
#SBATCH --output=/dev/null
set -euo pipefail

jobs=${1:?"usage: sbatch --array=1-N velora-split.sbatch JOBS.jsonl I [--split N] | sbatch velora-split.sbatch JOBS.jsonl I --join"}
line=${2:?"the index of the line to split"}
shift 2
name=$(basename "$jobs")
logs="$(dirname "$jobs")/${name%.*}.batch/logs"
mkdir -p "$logs"
if [[ " $* " == *" --join "* ]]; then
  exec >>"$logs/slurm-${SLURM_JOB_ID:-0}_join-$line.log" 2>&1
  step=()
else
  task=${SLURM_ARRAY_TASK_ID:?"submit the pieces as an array: sbatch --array=1-N ..."}
  exec >>"$logs/slurm-${SLURM_ARRAY_JOB_ID:-${SLURM_JOB_ID:-0}}_$task.log" 2>&1
  step=(--piece "$task")
fi

cpus=${SLURM_CPUS_PER_TASK:-${SLURM_CPUS_ON_NODE:-1}}
repo=${VELORA_REPO:-${SLURM_SUBMIT_DIR:-$PWD}}
if [[ ! -x $repo/velora ]]; then
  echo "velora-split: no Velora checkout at $repo; submit from it or set VELORA_REPO." >&2
  exit 2
fi

echo "velora-split: line $line of $jobs ${step[*]:-join} on $(hostname) with $cpus CPUs" >&2
exec "$repo/velora" batch "$jobs" --only "$line" --cores "$cpus" "${step[@]}" "$@"
