#!/usr/bin/env bash
# Exports one line of a Velora jobs file per array task: task I runs line I (lines count from 1) with the
# CPUs of its allocation. Submit from the Velora checkout (or set VELORA_REPO to it):
#
#   sbatch --array=1-$(grep -c '' catalogue.jsonl) deploy/slurm/velora-array.sbatch catalogue.jsonl
#
# A task whose video is already whole ends at once, so resubmitting the whole array redoes only what is missing.
#SBATCH --job-name=velora
#SBATCH --cpus-per-task=8
#SBATCH --output=velora-%A_%a.log
set -euo pipefail

jobs=${1:?"usage: sbatch --array=1-N velora-array.sbatch JOBS.jsonl"}
task=${SLURM_ARRAY_TASK_ID:?"submit as an array: sbatch --array=1-N ..."}
cpus=${SLURM_CPUS_PER_TASK:-${SLURM_CPUS_ON_NODE:-1}}
# sbatch runs a copy of this script from its spool, so the checkout is found from where it was submitted.
repo=${VELORA_REPO:-${SLURM_SUBMIT_DIR:-$PWD}}
if [[ ! -x $repo/velora ]]; then
  echo "velora-array: no Velora checkout at $repo; submit from it or set VELORA_REPO." >&2
  exit 2
fi

echo "velora-array: line $task of $jobs on $(hostname) with $cpus CPUs" >&2
exec "$repo/velora" batch "$jobs" --only "$task" --cores "$cpus"
