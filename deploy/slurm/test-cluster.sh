#!/usr/bin/env bash
# Proves the array script on a real Slurm: a one-node cluster private to this run (munged, slurmctld and
# slurmd with their sockets, ports, state and logs in a temporary folder), a three-job array of short songs
# submitted with velora-array.sbatch, the three videos checked with ffprobe, a song split in three pieces by an
# array with a dependent join job (submit-split.sh) and found to decode to the frames and sound of the same song
# split once on this machine, a fourth task cancelled half way and found "stopped" by --status and --failed. The daemons are stopped however
# the run ends. Needs root (the daemons run as root) and Debian's slurm-wlm and munge. The tasks get no display,
# as on a cluster's nodes: each export starts a virtual one of its own.
# Ends with "slurm: ok" or "slurm: FAILED: <why>" and exit code 1.
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
node=velora-ci
work=$(mktemp -d "${TMPDIR:-/tmp}/velora-slurm.XXXXXX")
pids=()

say() { printf 'slurm: %s\n' "$*" >&2; }

fail() {
  say "FAILED: $*"
  local log
  for log in "$work"/*.log "$work"/out/jobs.batch/logs/*.log; do
    [[ -s $log ]] || continue
    say "--- $(basename "$log") (last lines)"
    tail -n 15 "$log" >&2
  done
  exit 1
}

stop_daemons() {
  local pid i
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  # Bounded: a daemon that ignores SIGTERM for 10 s is killed.
  for pid in "${pids[@]}"; do
    for ((i = 0; i < 100; i++)); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$pid" 2>/dev/null || true
  done
  rm -rf "$work"
}
trap stop_daemons EXIT
trap 'exit 130' INT TERM

# Waits up to $1 seconds for the command after it to succeed.
wait_for() {
  local seconds=$1 i
  shift
  for ((i = 0; i < seconds * 4; i++)); do
    "$@" >/dev/null 2>&1 && return 0
    sleep 0.25
  done
  return 1
}

# Two free ports, different from each other: both are held while the system picks them.
free_ports() {
  python3 -c 'import socket; a, b = socket.socket(), socket.socket(); a.bind(("127.0.0.1", 0)); b.bind(("127.0.0.1", 0)); print(a.getsockname()[1], b.getsockname()[1])'
}

[[ $(id -u) -eq 0 ]] || fail "the cluster's daemons run as root; run this as root"
for tool in munged slurmctld slurmd sbatch squeue ffprobe python3; do
  command -v "$tool" >/dev/null || fail "$tool is not installed (scripts/setup.sh --cluster installs slurm-wlm and munge)"
done

# The program is built once before the tasks start, so they never build it side by side.
"$repo/scripts/build-desktop.sh" || fail "the program did not build"

mkdir -p "$work/state" "$work/spool" "$work/out"
chmod 700 "$work"
dd if=/dev/urandom of="$work/munge.key" bs=1024 count=1 status=none
chmod 600 "$work/munge.key"
munged --foreground --force --socket="$work/munge.socket" --key-file="$work/munge.key" \
  --pid-file="$work/munged.pid" --seed-file="$work/munge.seed" --log-file="$work/munged.log" 2>>"$work/munged.log" &
pids+=($!)
# The waits are generous: a machine under a heavy load starts daemons slowly, and a wait that succeeds ends at once.
wait_for 60 test -S "$work/munge.socket" || fail "munged did not start in 60 s"

cpus=$(nproc)
host=$(hostname -s)
export SLURM_CONF="$work/slurm.conf"
read -r ctld_port slurmd_port < <(free_ports)
cat >"$SLURM_CONF" <<CONF
ClusterName=velora-ci
SlurmctldHost=$host(127.0.0.1)
SlurmctldPort=$ctld_port
SlurmdPort=$slurmd_port
SlurmUser=root
SlurmdUser=root
AuthType=auth/munge
CredType=cred/munge
AuthInfo=socket=$work/munge.socket
StateSaveLocation=$work/state
SlurmdSpoolDir=$work/spool
SlurmctldPidFile=$work/slurmctld.pid
SlurmdPidFile=$work/slurmd.pid
SlurmctldLogFile=$work/slurmctld.log
SlurmdLogFile=$work/slurmd.log
ProctrackType=proctrack/linuxproc
TaskPlugin=task/none
JobAcctGatherType=jobacct_gather/none
AccountingStorageType=accounting_storage/none
JobCompType=jobcomp/none
MpiDefault=none
SchedulerType=sched/builtin
SelectType=select/cons_tres
SelectTypeParameters=CR_CPU
ReturnToService=2
SlurmdParameters=config_overrides
NodeName=$node NodeHostname=$host NodeAddr=127.0.0.1 CPUs=$cpus State=UNKNOWN
PartitionName=ci Nodes=$node Default=YES MaxTime=10 State=UP
CONF

slurmctld -D -i -f "$SLURM_CONF" >>"$work/slurmctld.log" 2>&1 &
pids+=($!)
slurmd -D -N "$node" -f "$SLURM_CONF" >>"$work/slurmd.log" 2>&1 &
pids+=($!)
node_idle() { [[ $(sinfo -h -n "$node" -o %t 2>/dev/null) == idle ]]; }
wait_for 120 node_idle || fail "the node did not come up idle in 120 s (sinfo: $(sinfo -h -o '%t %E' 2>&1 || true))"
say "one-node cluster up: $node with $cpus CPUs"

# Three short songs, one long one, one picture, one jobs file with a blank line (no job, no index).
for i in 1 2 3; do
  ffmpeg -v error -y -f lavfi -i "sine=frequency=$((330 * i)):duration=2" -ac 2 -b:a 128k "$work/out/song$i.mp3" \
    || fail "ffmpeg could not make the songs"
done
ffmpeg -v error -y -f lavfi -i "sine=frequency=220:duration=120" -ac 2 -b:a 128k "$work/out/long.mp3" || fail "ffmpeg could not make the long song"
ffmpeg -v error -y -f lavfi -i "sine=frequency=440:duration=7" -ac 2 -b:a 128k "$work/out/mix.mp3" || fail "ffmpeg could not make the song to split"
ffmpeg -v error -y -f lavfi -i "testsrc=size=360x640" -frames:v 1 "$work/out/picture.png" || fail "ffmpeg could not make the picture"
{
  printf '{"song":"song1.mp3","image":"picture.png","effect":"Neon_1","output":"videos/video1.mp4","id":"clip1"}\n'
  printf '\n'
  for i in 2 3; do
    printf '{"song":"song%d.mp3","image":"picture.png","effect":"Neon_%d","output":"videos/video%d.mp4","id":"clip%d"}\n' "$i" "$i" "$i" "$i"
  done
  printf '{"song":"long.mp3","image":"picture.png","output":"videos/long.mp4","id":"long"}\n'
  printf '{"song":"mix.mp3","image":"picture.png","effect":"Neon_2","quality":"low","output":"videos/mix.mp4","id":"mix","split":3}\n'
  printf '{"song":"mix.mp3","image":"picture.png","effect":"Neon_2","quality":"low","output":"videos/mix-once.mp4","id":"mix-once","split":1}\n'
} >"$work/out/jobs.jsonl"
batch="$work/out/jobs.batch"

per_task=$((cpus / 3 > 4 ? 4 : (cpus / 3 < 1 ? 1 : cpus / 3)))
job=$(cd "$repo" && env -u DISPLAY -u WAYLAND_DISPLAY sbatch --parsable --array=1-3 --cpus-per-task="$per_task" \
  deploy/slurm/velora-array.sbatch "$work/out/jobs.jsonl") || fail "sbatch refused the array"
job=${job%%;*}
say "submitted array job $job (3 tasks, $per_task CPUs each)"
queue_empty() { [[ -z $(squeue -h -j "$1" 2>/dev/null) ]]; }
wait_for 180 queue_empty "$job" || fail "the array did not finish in 180 s (squeue: $(squeue -h -j "$job" 2>&1 || true))"

# Slurm's own word on each task, while it still remembers finished jobs.
task_states() {
  scontrol -o show job "$1" | grep -o 'ArrayTaskId=[0-9]* .*JobState=[A-Z]* .*ExitCode=[0-9:]*' \
    | sed -E 's/ArrayTaskId=([0-9]+) .*JobState=([A-Z]+) .*ExitCode=([0-9:]+)/task \1: \2, exit code \3/' | sort || true
}
task_states "$job" >"$work/states"
say "slurm says: $(paste -sd';' "$work/states")"
[[ $(grep -c 'COMPLETED, exit code 0:0' "$work/states") -eq 3 ]] || fail "not every task completed with exit code 0"

for i in 1 2 3; do
  video="$work/out/videos/video$i.mp4"
  [[ -f $video ]] || fail "task $i left no video (its log: $batch/logs/slurm-${job}_$i.log)"
  errors=$(ffprobe -v error -count_packets -show_entries stream=codec_type,nb_read_packets -of csv=p=0 "$video" 2>&1 >/dev/null)
  [[ -z $errors ]] || fail "video $i does not read to the end: $errors"
  streams=$(ffprobe -v error -count_packets -show_entries stream=codec_type,nb_read_packets -of csv=p=0 "$video" | sort | tr '\n' ' ')
  duration=$(ffprobe -v error -show_entries format=duration -of csv=p=0 "$video")
  [[ $streams == *audio* && $streams == *video,6[0-1]* ]] || fail "video $i holds $streams, not 2 s of video and sound"
  say "task $i: video$i.mp4 $duration s, streams $streams"
  grep -q '"status": "succeeded"' "$batch/summary-clip$i.json" || fail "task $i's summary does not say succeeded"
  [[ -s $batch/logs/slurm-${job}_$i.log ]] || fail "task $i's Slurm log is not in the batch's folder"
done
[[ -z $(find "$repo" -maxdepth 1 -name 'velora-*.log' -newer "$work/out/jobs.jsonl") ]] || fail "a task wrote its log in the submitting folder"

# A song split in three: an array of its pieces (three of pictures, one of sound) and a join that waits for them.
read -r pieces joiner < <(cd "$repo" && env -u DISPLAY -u WAYLAND_DISPLAY \
  deploy/slurm/submit-split.sh "$work/out/jobs.jsonl" 5) || fail "submit-split.sh could not submit line 5"
say "submitted the split: pieces $pieces, join $joiner"
wait_for 180 queue_empty "$pieces" || fail "the pieces did not finish in 180 s (squeue: $(squeue -h -j "$pieces" 2>&1 || true))"
wait_for 180 queue_empty "$joiner" || fail "the join did not finish in 180 s (squeue: $(squeue -h -j "$joiner" 2>&1 || true))"
task_states "$pieces" >"$work/piece-states"
[[ $(grep -c 'COMPLETED, exit code 0:0' "$work/piece-states") -eq 4 ]] || fail "not every piece completed: $(paste -sd';' "$work/piece-states")"
mix="$work/out/videos/mix.mp4"
[[ -f $mix ]] || fail "the join left no video (its log: $batch/logs/slurm-${joiner}_join-5.log)"
grep -q '"status": "succeeded"' "$batch/summary-mix.json" || fail "the join's summary does not say succeeded"
"$repo/velora" batch "$work/out/jobs.jsonl" --only 6 >/dev/null 2>&1 || fail "the song split once did not export here"
digests() { ffmpeg -v error -i "$1" -map "0:$2" -f "$3" - | grep -v '^#' | awk -F, '{print $NF}'; }
frames=$(digests "$mix" v framemd5 | wc -l)
[[ $frames -eq 210 ]] || fail "the joined video has $frames frames, not 210"
[[ $(digests "$mix" v framemd5) == $(digests "$work/out/videos/mix-once.mp4" v framemd5) ]] || fail "the joined frames are not those of the song split once"
[[ $(digests "$mix" a md5) == $(digests "$work/out/videos/mix-once.mp4" a md5) ]] || fail "the joined sound is not that of the song split once"
say "split: mix.mp4 joined from $(paste -sd';' "$work/piece-states"), $frames frames and its sound equal to the song split once"

# A task cancelled half way is "stopped", and is what --failed gives to resubmit.
long=$(cd "$repo" && env -u DISPLAY -u WAYLAND_DISPLAY sbatch --parsable --array=4 --cpus-per-task=1 \
  deploy/slurm/velora-array.sbatch "$work/out/jobs.jsonl") || fail "sbatch refused the long task"
long=${long%%;*}
recording() { grep -qs 'Export progress' "$batch/logs/long.log"; }
wait_for 120 recording || fail "the long task did not start recording in 120 s"
scancel "$long" || fail "scancel refused the long task"
wait_for 120 queue_empty "$long" || fail "the cancelled task did not end in 120 s"
grep -q '"status": "stopped"' "$batch/summary-long.json" || fail "the cancelled task's summary does not say stopped: $(cat "$batch/summary-long.json" 2>&1)"
[[ ! -e $work/out/videos/long.mp4 ]] || fail "the cancelled task left a video"

status=$("$repo/velora" batch "$work/out/jobs.jsonl" --status 2>/dev/null) || fail "--status failed"
say "status: $(tr -s ' ' <<<"$status" | paste -sd';')"
[[ $(grep -cE '^[123] +[0-9]+ +clip[123] +done' <<<"$status") -eq 3 ]] || fail "--status does not show the three clips done"
grep -qE '^4 +5 +long +stopped' <<<"$status" || fail "--status does not show the long task stopped"
grep -qE '^5 +6 +mix +done' <<<"$status" || fail "--status does not show the split song done"
resubmit=$("$repo/velora" batch "$work/out/jobs.jsonl" --failed 2>/dev/null) || fail "--failed found nothing to resubmit"
[[ $resubmit == 4 ]] || fail "--failed gives '$resubmit', not 4"
say "ok"
