#!/usr/bin/env bash
# Load test of the standalone tracker server with wrk: builds the server in Release, starts it on a free loopback
# port with a new database folder, runs wrk against /tracker/ping and /tracker/initialize in alternating rounds,
# prints req/s, the ratio initialize/ping, p50/p99 and the server's CPU time per request of each round (when the
# machine's cores are the limit, the ratio follows the CPU times' ratio), stops the server and checks that every
# "initialize" answered with code 0 is stored (and nothing beyond what was sent). With --servers 2 it starts two
# servers on one PostgreSQL database and wrk spreads its threads over both (half each). On PostgreSQL storage it
# also prints each writer's summary from the server logs (writes a batch, time a batch, busy share).
#
#   bench/wrk/run.sh [options] [-- server settings...]
#
#   --duration S      seconds of each wrk run (default 10)
#   --rounds N        rounds of ping then initialize (default 3)
#   --warmup S        seconds of each workload before the rounds, not reported (default 3)
#   --threads N       wrk threads (default 4)
#   --connections N   wrk connections (default 64)
#   --server PATH     run this server binary instead of building src/TrackerServer
#   --servers N       server processes on the same storage (default 1; more need PostgreSQL storage settings)
#   --keep            keep the database folder and the server log
#
# Everything after "--" is passed to the server as configuration, e.g. --Tracker:DataFiles=1 or a storage
# provider's settings; environment variables (DOTNET_gcServer=0, Tracker__…) reach the server as usual.
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
script="$root/bench/wrk/tracker.lua"
duration=10 rounds=3 warmup=3 threads=4 connections=64 server="" servers=1 keep=0
server_args=()
while [ $# -gt 0 ]; do
  case "$1" in
    --duration) duration="$2"; shift 2 ;;
    --rounds) rounds="$2"; shift 2 ;;
    --warmup) warmup="$2"; shift 2 ;;
    --threads) threads="$2"; shift 2 ;;
    --connections) connections="$2"; shift 2 ;;
    --server) server="$2"; shift 2 ;;
    --servers) servers="$2"; shift 2 ;;
    --keep) keep=1; shift ;;
    --) shift; server_args=("$@"); break ;;
    *) echo "run.sh: unknown option $1 (see the comment at the top of the script)" >&2; exit 2 ;;
  esac
done

if ! [[ "$servers" =~ ^[1-9][0-9]*$ ]] || [ "$servers" -gt "$threads" ]; then
  echo "run.sh: --servers takes 1 to the number of wrk threads ($threads)" >&2; exit 2
fi
if [ "$servers" -gt 1 ] && ! printf '%s\n' "${server_args[@]}" | grep -qi 'Storage:Provider=PostgreSql'; then
  # SQLite files belong to one process: two servers on them would hand out the same player ids.
  echo "run.sh: --servers $servers needs a shared database: pass --Tracker:Storage:Provider=PostgreSql and its connection string after --" >&2
  exit 2
fi

need=()
for tool in wrk curl sqlite3 python3; do command -v "$tool" >/dev/null 2>&1 || need+=("$tool"); done
if [ ${#need[@]} -gt 0 ]; then
  [ "$(id -u)" -eq 0 ] || { echo "run.sh: install ${need[*]} first (apt-get install ${need[*]})" >&2; exit 2; }
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

if [ -z "$server" ]; then
  echo "Building src/TrackerServer (Release)…"
  dotnet build -c Release "$root/src/TrackerServer" -v q -nologo >/dev/null
  server="$root/src/TrackerServer/bin/Release/net10.0/TrackerServer"
fi
[ -x "$server" ] || { echo "run.sh: no server binary at $server" >&2; exit 2; }

work="$(mktemp -d /tmp/tracker-wrk.XXXXXX)"
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
key="wrk-$(od -An -N12 -tx1 /dev/urandom | tr -d ' \n')"
admin="admin-$(od -An -N12 -tx1 /dev/urandom | tr -d ' \n')"
run_tag="$(date +%s)-$$"

ports=() pids=()
stop_servers() {
  for pid in "${pids[@]}"; do
    if kill -0 "$pid" 2>/dev/null; then kill -TERM "$pid"; wait "$pid" || true; fi
  done
}
cleanup() {
  stop_servers
  if [ "$keep" -eq 1 ]; then echo "Kept $work"; else rm -rf "$work"; fi
}
trap cleanup EXIT

# One after the other: the first start creates or migrates the schema.
for i in $(seq 1 "$servers"); do
  port="$(free_port)"
  mkdir -p "$work/s$i"
  ASPNETCORE_ENVIRONMENT=Development DOTNET_ENVIRONMENT=Development "$server" \
    "--Kestrel:Endpoints:Http:Url=http://127.0.0.1:$port" "--Tracker:DatabasePath=$work/s$i/tracker.db" \
    "--Tracker:Games:1:SecretKey=$key" "--Tracker:AdminToken=$admin" "${server_args[@]}" >"$work/s$i/server.log" 2>&1 &
  pids+=($!) ports+=("$port")
  for _ in $(seq 1 300); do
    curl -fs -o /dev/null "http://127.0.0.1:$port/tracker/ping" && break
    kill -0 "${pids[-1]}" 2>/dev/null || { echo "run.sh: server $i stopped at start:" >&2; cat "$work/s$i/server.log" >&2; exit 1; }
    sleep 0.1
  done
  curl -fs -o /dev/null "http://127.0.0.1:$port/tracker/ping" || { echo "run.sh: server $i does not answer on port $port" >&2; exit 1; }
done
base="http://127.0.0.1:${ports[0]}"
# tracker.lua spreads wrk's threads over these ports.
TRACKER_WRK_PORTS="$(IFS=,; echo "${ports[*]}")"
export TRACKER_WRK_PORTS
echo "Server $server on port(s) $TRACKER_WRK_PORTS, data in $work; wrk $threads threads, $connections connections, ${duration} s per run"

initialize_ok=0 initialize_sent=0 initialize_refused=0
results="$work/results.tsv"
: >"$results"

# CPU time (user and system, in clock ticks) the server processes have used so far.
server_ticks() {
  local total=0 pid
  for pid in "${pids[@]}"; do
    total=$((total + $(awk '{ sub(/^.*\) /, ""); print $12 + $13 }' "/proc/$pid/stat")))
  done
  echo "$total"
}
clock_ticks="$(getconf CLK_TCK)"

# One wrk run; appends "label mode req/s p50_ms p99_ms ok sent refused http_errors cpu_us_per_request" to the results.
run_wrk() {
  local label="$1" mode="$2" seconds="$3" out="$work/wrk-$1-$2.txt" ticks_before ticks_after
  ticks_before="$(server_ticks)"
  wrk -t"$threads" -c"$connections" -d"${seconds}s" --latency -s "$script" "$base" -- \
    "$mode" "$run_tag-$label" "$key" 1 >"$out" 2>&1 || { cat "$out" >&2; exit 1; }
  ticks_after="$(server_ticks)"
  python3 - "$out" "$label" "$mode" "$((ticks_after - ticks_before))" "$clock_ticks" >>"$results" <<'PY'
import re, sys
text = open(sys.argv[1]).read()
def ms(value, unit):
    return float(value) * {"us": 0.001, "ms": 1.0, "s": 1000.0}[unit]
def pct(p):
    m = re.search(r"^\s+%s%%\s+([\d.]+)(us|ms|s)\s*$" % p, text, re.M)
    return ms(*m.groups()) if m else float("nan")
rate = re.search(r"Requests/sec:\s+([\d.]+)", text)
lua = re.search(r"tracker-lua mode=\S+ sent=(\d+) ok=(\d+) refused=(\d+) http_errors=(\d+)", text)
if not rate or not lua:
    sys.exit("run.sh: cannot read the wrk output:\n" + text)
socket_errors = re.search(r"Socket errors:.*", text)
if socket_errors: print("  " + socket_errors.group(0), file=sys.stderr)
sent, ok, refused, errors = lua.groups()
cpu_us = int(sys.argv[4]) / int(sys.argv[5]) * 1e6 / max(int(sent), 1)
print("\t".join([sys.argv[2], sys.argv[3], rate.group(1), "%.3f" % pct(50), "%.3f" % pct(99), ok, sent, refused, errors,
                  "%.1f" % cpu_us]))
PY
  local last; last="$(tail -n 1 "$results")"
  if [ "$mode" = initialize ]; then
    initialize_ok=$((initialize_ok + $(cut -f6 <<<"$last")))
    initialize_sent=$((initialize_sent + $(cut -f7 <<<"$last")))
    initialize_refused=$((initialize_refused + $(cut -f8 <<<"$last") + $(cut -f9 <<<"$last")))
  fi
}

rows_of() { # rows of a table counted by the running server, through the admin read-out (any storage provider)
  curl -fs -H "X-Admin-Token: $admin" "$base/admin/stats" | python3 -c 'import json,sys; print(json.load(sys.stdin)["rows"][sys.argv[1]])' "$1"
}
# A database that holds rows already (PostgreSQL) is checked for what this run added.
players_before="$(rows_of players)" logged_before="$(rows_of request_log)"

if [ "$warmup" -gt 0 ]; then
  run_wrk warmup ping "$warmup"
  run_wrk warmup initialize "$warmup"
fi
for round in $(seq 1 "$rounds"); do
  run_wrk "r$round" ping "$duration"
  run_wrk "r$round" initialize "$duration"
done

served="$(rows_of players)"
sleep 1 # requests wrk left in flight at its end may still be committing
served_settled="$(rows_of players)"
logged="$(rows_of request_log)"
stop_servers
# PostgreSQL writers log at their end how full their batches were and how long one took.
for i in $(seq 1 "$servers"); do
  grep -h "PostgreSQL writer [0-9]*:" "$work/s$i/server.log" | sed "s/^ */server $i: /" || true
done

python3 - "$results" <<'PY'
import statistics, sys
rows = [line.rstrip("\n").split("\t") for line in open(sys.argv[1]) if line.strip()]
measured = [r for r in rows if r[0] != "warmup"]
print()
print("%-6s %-10s %12s %9s %9s %10s %8s %12s" % ("round", "endpoint", "req/s", "p50 ms", "p99 ms", "ok", "errors", "CPU us/req"))
for label, mode, rate, p50, p99, ok, sent, refused, errors, cpu in rows:
    print("%-6s %-10s %12s %9s %9s %10s %8d %12s" % (label, mode, "{:,.0f}".format(float(rate)), p50, p99, ok, int(refused) + int(errors), cpu))
print()
rounds = sorted({r[0] for r in measured})
pairs = [] # (ping, initialize) of each round
for label in rounds:
    by = {r[1]: r for r in measured if r[0] == label}
    if "ping" in by and "initialize" in by:
        pairs.append((by["ping"], by["initialize"]))
ratios = [float(i[2]) / float(p[2]) for p, i in pairs]
for mode in ("ping", "initialize"):
    of = [r for r in measured if r[1] == mode]
    if of:
        print("%-10s median of %d rounds: %s req/s, p50 %.2f ms, p99 %.2f ms (worst round %.2f ms), server CPU %.1f us/request" % (
            mode, len(of), "{:,.0f}".format(statistics.median(float(r[2]) for r in of)),
            statistics.median(float(r[3]) for r in of), statistics.median(float(r[4]) for r in of), max(float(r[4]) for r in of),
            statistics.median(float(r[9]) for r in of)))
if ratios:
    print("ratio initialize/ping per round: %s (median %.2f; target >= 0.5)" % (
        ", ".join("%.2f" % r for r in ratios), statistics.median(ratios)))
    print("server CPU per request, ping/initialize per round: %s" % ", ".join(
        "%.2f" % (float(p[9]) / max(float(i[9]), 0.1)) for p, i in pairs))
PY

echo
status=0
echo "initialize: $initialize_ok answered with code 0, $initialize_refused refused or failed, $initialize_sent sent"
served=$((served - players_before)) served_settled=$((served_settled - players_before)) logged=$((logged - logged_before))
echo "players counted by the running server: $served, a second later $served_settled; request log entries: $logged"
stored="$served_settled"
if ls "$work"/s1/tracker*.db >/dev/null 2>&1 && sqlite3 "$work/s1/tracker.db" "SELECT 1 FROM players LIMIT 1;" >/dev/null 2>&1; then
  stored=0
  for file in "$work"/s1/tracker*.db; do stored=$((stored + $(sqlite3 "$file" "SELECT COUNT(*) FROM players;"))); done
  echo "players in the SQLite files after the stop: $stored"
  [ "$stored" -ge "$served_settled" ] || { echo "FAIL: the stop lost players the server had counted"; status=1; }
fi
# Every answer with code 0 is stored; at most the requests wrk left in flight at the end of its runs (sent but not
# answered) are stored beyond that, and nothing that was refused.
if [ "$stored" -lt "$initialize_ok" ]; then
  echo "FAIL: $((initialize_ok - stored)) players answered with code 0 are missing"; status=1
elif [ "$stored" -gt $((initialize_sent - initialize_refused)) ]; then
  echo "FAIL: more players stored than initialize requests could have created"; status=1
else
  echo "OK: every initialize answered with code 0 is stored ($((stored - initialize_ok)) more from requests in flight when wrk stopped)"
fi
# Each stored player came with its request's log entry, in the same transaction; ping logs nothing.
if [ "$logged" -ne "$served_settled" ]; then
  echo "FAIL: $logged request log entries for $served_settled new players"; status=1
fi
exit "$status"
