#!/usr/bin/env bash
# Measures the push service on Debian's mosquitto with N simulated devices (1000 unless given):
#   bash tools/push-load.sh 10000 [more PushLoad options]
# Starts mosquitto with tools/mosquitto's configuration on a free loopback port and the token service beside it,
# runs tools/PushLoad against them, and stops both. Exits as the load tool does: 0 when every message arrived.
set -euo pipefail
cd "$(dirname "$0")/.."
devices=${1:-1000}
shift || true

# Each device holds one socket here and one in the broker: raise the open-file limit as far as it goes.
ulimit -n "$(ulimit -Hn)"
if (( $(ulimit -n) < devices + 1000 )); then
    echo "The open-file limit ($(ulimit -n)) is too low for $devices devices; raise it (ulimit -Hn) first." >&2
    exit 2
fi

dotnet build -c Release --nologo -v quiet tools/PushLoad >/dev/null
bin=tools/PushLoad/bin/Release/net10.0

work=$(mktemp -d)
broker=""
tokens=""
stop() {
    [[ -n $tokens ]] && kill "$tokens" 2>/dev/null && wait "$tokens" 2>/dev/null
    [[ -n $broker ]] && kill "$broker" 2>/dev/null && wait "$broker" 2>/dev/null
    rm -rf "$work"
}
trap stop EXIT

port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
# The shipped configuration but for its port, run as this user (as root it would read its files as mosquitto).
sed "s/^listener 1883 127.0.0.1$/listener $port 127.0.0.1/" tools/mosquitto/mosquitto.conf > "$work/mosquitto.conf"
grep -q "^listener $port 127.0.0.1$" "$work/mosquitto.conf" || { echo "tools/mosquitto/mosquitto.conf has no loopback listener line" >&2; exit 2; }
echo "user $(id -un)" >> "$work/mosquitto.conf"
mosquitto -c "$work/mosquitto.conf" > "$work/mosquitto.log" 2>&1 &
broker=$!
for _ in $(seq 100); do
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break
    sleep 0.1
done

dotnet "$bin/Pebblonia.ServicesHost.dll" tokens --mqtt-port "$port" > "$work/tokens.log" 2>&1 &
tokens=$!
for _ in $(seq 100); do
    grep -q "^Answering" "$work/tokens.log" && break
    sleep 0.1
done
grep -q "^Answering" "$work/tokens.log" || { cat "$work/tokens.log" >&2; exit 1; }

echo "mosquitto $(mosquitto -h | head -1 | awk '{print $3}') on 127.0.0.1:$port (pid $broker), the token service beside it; $devices devices."
status=0
dotnet "$bin/Pebblonia.PushLoad.dll" --devices "$devices" --broker "127.0.0.1:$port" --broker-pid "$broker" "$@" || status=$?
grep -v "^Answering" "$work/tokens.log" | tail -5 >&2 || true
exit $status
