#!/usr/bin/env bash
# Regenerates the demo song in assets/demo from ffmpeg's own generators (no outside media).
#   demo-song.mp3     60 s at 120 BPM in A minor (Am F C G): kick, hi-hats, bass and a chord pad, with a softer
#                     intro, a breakdown with a half-strength kick and an outro fade. The kick is on every beat
#                     from the first second and the pad stays low, so the picture's pulse always has a beat to follow.
# The demo picture is drawn by our own code: scripts/make-art.sh.
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out="$repo/assets/demo"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# --- song -----------------------------------------------------------------------------------------------
# Time helpers, written out inline because ffmpeg expressions have no functions:
#   beat = mod(t,0.5), eighth = mod(t,0.25), bar = mod(t,2), chord = mod(floor(t/2),4)
chord='mod(floor(t/2),4)'
pick() { echo "if(eq($chord,0),$1,if(eq($chord,1),$2,if(eq($chord,2),$3,$4)))"; }
# Section levels: intro 0-8 s, verse 8-24 s, breakdown 24-32 s, chorus 32-52 s, outro fade 52-60 s.
section() { echo "if(lt(t,8),$1,if(lt(t,24),$2,if(lt(t,32),$3,if(lt(t,52),$4,$4*(60-t)/8))))"; }

kick_level="if(between(t,24,28),0.45,$(section 0.7 1 0.7 1))"
# A sine falling from ~160 Hz to 48 Hz (its phase is the integral of that sweep), decaying within the beat.
kick="$kick_level*sin(2*PI*(48*mod(t,0.5)+110/28*(1-exp(-28*mod(t,0.5)))))*exp(-9*mod(t,0.5))"

# Noise bursts on every eighth, the off-beats accented; a high-pass turns them into hats.
hats="$(section 0.6 1 0.5 1)*if(gte(mod(t,0.5),0.25),1,0.45)*(random(0)*2-1)*exp(-45*mod(t,0.25))"

root=$(pick 110 87.31 130.81 98)
bass="$(section 0 1 0.5 1)*min(1,mod(t,0.25)/0.004)*exp(-5*mod(t,0.25))*(2/PI*asin(sin(2*PI*$root*t))+0.3*sin(4*PI*$root*t))"

n1=$(pick 220 174.61 261.63 196)
n2=$(pick 261.63 220 329.63 246.94)
n3=$(pick 329.63 261.63 392 293.66)
pad_env="min(1,mod(t,2)/0.25)*min(1,(2-mod(t,2))/0.25)"
# Right channel slightly detuned for width.
pad_l="$(section 1 0.6 1 0.7)*$pad_env*(sin(2*PI*$n1*t)+sin(2*PI*$n2*t)+sin(2*PI*$n3*t))/3"
pad_r="$(section 1 0.6 1 0.7)*$pad_env*(sin(2*PI*$n1*1.003*t)+sin(2*PI*$n2*1.003*t)+sin(2*PI*$n3*1.003*t))/3"

# Arpeggio of the chord an octave up in sixteenths, only in the chorus.
arp_note="if(eq(mod(floor(t/0.125),3),0),$n1,if(eq(mod(floor(t/0.125),3),1),$n2,$n3))"
arp="between(t,32,56)*min(1,(56-t)/4)*min(1,mod(t,0.125)/0.003)*exp(-14*mod(t,0.125))*sin(4*PI*$arp_note*t)"

rate=48000
cat >"$work/song.filter" <<EOF
aevalsrc='$kick':s=$rate:d=60,pan=stereo|c0=0.9*c0|c1=0.9*c0[kick];
aevalsrc='$hats':s=$rate:d=60,highpass=f=7000,highpass=f=7000,pan=stereo|c0=0.55*c0|c1=0.42*c0[hats];
aevalsrc='$bass':s=$rate:d=60,lowpass=f=900,pan=stereo|c0=0.36*c0|c1=0.36*c0[bass];
aevalsrc='$pad_l|$pad_r':s=$rate:d=60,lowpass=f=3000,volume=0.17[pad];
aevalsrc='$arp':s=$rate:d=60,aecho=0.8:0.5:375:0.35,pan=stereo|c0=0.08*c0|c1=0.12*c0[arp];
[kick][hats][bass][pad][arp]amix=inputs=5:normalize=0,alimiter=limit=0.84:level=0,afade=t=in:d=0.05[song]
EOF
ffmpeg -v error -y -filter_complex_script "$work/song.filter" -map '[song]' \
  -c:a libmp3lame -b:a 128k -ar $rate "$out/demo-song.mp3"

ls -l "$out/demo-song.mp3" >&2
