#!/usr/bin/env bash
# Exports one job of a Velora jobs file per array task: task I runs the I-th line that is not blank (blank lines
# hold no job and have no index) with the CPUs of its allocation. Submit from the Velora checkout (or set
# VELORA_REPO to it):
#
#   sbatch --array=1-$(grep -c '[^[:space:]]' catalogue.jsonl) deploy/slurm/velora-array.sbatch catalogue.jsonl
#
# A task whose video this line already made ends at once, so resubmitting the whole array redoes only what is
# missing; "velora batch catalogue.jsonl --failed" prints the indices that failed or were stopped.
# Two CPUs are on every node, so no node is too small for the request; ask for more with
# "sbatch --cpus-per-task=N", and the export uses what the allocation holds.
# Slurm's own log of a task goes to the batch's folder beside the jobs file ("catalogue.batch/logs/"), not to
# the folder the array was submitted from.
#SBATCH --job-name=velora
#SBATCH --cpus-per-task=2
#SBATCH --output=/dev/null
set -euo pipefail

jobs=${1:?"usage: sbatch --array=1-N velora-array.sbatch JOBS.jsonl"}
task=${SLURM_ARRAY_TASK_ID:?"submit as an array: sbatch --array=1-N ..."}
name=$(basename "$jobs")
logs="$(dirname "$jobs")/${name%.*}.batch/logs"
mkdir -p "$logs"
exec >>"$logs/slurm-${SLURM_ARRAY_JOB_ID:-${SLURM_JOB_ID:-0}}_$task.log" 2>&1

cpus=${SLURM_CPUS_PER_TASK:-${SLURM_CPUS_ON_NODE:-1}}
# sbatch runs a copy of this script from its spool, so the checkout is found from where it was submitted.
repo=${VELORA_REPO:-${SLURM_SUBMIT_DIR:-$PWD}}
if [[ ! -x $repo/velora ]]; then
  echo "velora-array: no Velora checkout at $repo; submit from it or set VELORA_REPO." >&2
  exit 2
fi

echo "velora-array: index $task of $jobs on $(hostname) with $cpus CPUs" >&2
exec "$repo/velora" batch "$jobs" --only "$task" --cores "$cpus"
