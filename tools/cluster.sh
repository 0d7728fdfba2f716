#!/usr/bin/env bash
# A local two-node cluster for trying rooms over several nodes by hand: one throwaway PostgreSQL (or the one named
# by RACER_CLUSTER_POSTGRES), two backend-and-relay nodes on loopback sharing it and one session key. Ctrl+C stops
# everything; the database and the key are thrown away with it.
#
#   tools/cluster.sh                      nodes on http 7350 / udp 7351 and http 7360 / udp 7361
#   RACER_CLUSTER_PORTS="8000 8100" tools/cluster.sh
#
# Then point games at either node, e.g.:
#   dotnet run --project src/Racer -- --server http://127.0.0.1:7350 --relay-port 7351 --data /some/folder/a
#   dotnet run --project src/Racer -- --server http://127.0.0.1:7360 --relay-port 7361 --data /some/folder/b
set -euo pipefail
cd "$(dirname "$0")/.."

read -r -a bases <<<"${RACER_CLUSTER_PORTS:-7350 7360}"
[ "${#bases[@]}" -eq 2 ] || { echo "RACER_CLUSTER_PORTS names two base ports (http; the relay gets the next one)"; exit 2; }

echo "Building the server"
dotnet build src/Racer.Server -c Release -v quiet -nologo >/dev/null

work="$(mktemp -d)"
pids=()
stop() {
  trap - EXIT INT TERM
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  for p in "${pids[@]}"; do wait "$p" 2>/dev/null || true; done
  [ -n "${PG_TEST_DIR:-}" ] && stop_test_postgres
  rm -rf "$work"
}
trap stop EXIT INT TERM

if [ -n "${RACER_CLUSTER_POSTGRES:-}" ]; then
  store="$RACER_CLUSTER_POSTGRES"
else
  . .ci/postgres.sh
  start_test_postgres || { echo "PostgreSQL could not be started"; exit 1; }
  trap stop EXIT INT TERM
  store="$RACER_TEST_POSTGRES"
fi

# One key for both nodes: a session made on one is good on the other.
head -c 64 /dev/urandom | base64 -w0 >"$work/session.key"
chmod 600 "$work/session.key"

server="src/Racer.Server/bin/Release/net10.0/Racer.Server.dll"
names=(A B)
for i in 0 1; do
  http="${bases[$i]}"; udp=$((http + 1))
  mkdir -p "$work/node$i"
  # The connection string (with its password) goes through the environment, not the command line.
  RACER_Backend__Store="$store" dotnet "$server" --urls "http://127.0.0.1:$http" --data "$work/node$i" \
    --session-key-file "$work/session.key" --relay-port "$udp" > >(sed -u "s/^/[node ${names[$i]}] /") 2>&1 &
  pids+=($!)
done

for i in 0 1; do
  http="${bases[$i]}"
  for _ in $(seq 1 100); do
    if (exec 3<>"/dev/tcp/127.0.0.1/$http") 2>/dev/null; then break; fi
    sleep 0.2
  done
done
echo
for i in 0 1; do
  http="${bases[$i]}"; udp=$((http + 1))
  echo "node ${names[$i]}: http://127.0.0.1:$http, relay UDP 127.0.0.1:$udp"
  echo "  dotnet run --project src/Racer -- --server http://127.0.0.1:$http --relay-port $udp --data DIR"
done
echo "Ctrl+C stops both nodes and the database."
wait
