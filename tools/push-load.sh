#!/usr/bin/env bash
# Measures the push service on Debian's mosquitto with N simulated devices (1000 unless given):
#   bash tools/push-load.sh 10000 [more PushLoad options]
# Starts mosquitto with tools/mosquitto's configuration on two free loopback ports and the token service beside it,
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

read -r port registration <<<"$(python3 -c 'import socket
a, b = socket.socket(), socket.socket()
a.bind(("127.0.0.1", 0)); b.bind(("127.0.0.1", 0))
print(a.getsockname()[1], b.getsockname()[1])')"
# The shipped configuration but for its two ports, the plugin built here with a key of its own, and no per-address
# limit on registrations (every simulated device comes from 127.0.0.1), run as this user (as root it would read its
# files as mosquitto).
bash tools/mosquitto/build-plugin.sh "$work"
sed -e "s|^listener 1883 127.0.0.1$|listener $port 127.0.0.1|" -e "s|^listener 1884 127.0.0.1$|listener $registration 127.0.0.1|" \
    -e "s|^plugin /tmp/pebblonia-push/|plugin $work/|" -e "s|^plugin_opt_key_file .*|plugin_opt_key_file $work/device-login.key|" \
    -e "s|^persistence_location .*|persistence_location $work/|" \
    tools/mosquitto/mosquitto.conf > "$work/mosquitto.conf"
for line in "listener $port 127.0.0.1" "listener $registration 127.0.0.1" "plugin $work/pebblonia_logins.so" "plugin_opt_key_file $work/device-login.key"; do
    grep -qx "$line" "$work/mosquitto.conf" || { echo "tools/mosquitto/mosquitto.conf has no line for: $line" >&2; exit 2; }
done
printf 'plugin_opt_per_source 1000000\nplugin_opt_per_source_rate 1000000\n' >> "$work/mosquitto.conf"
echo "user $(id -un)" >> "$work/mosquitto.conf"
mosquitto -c "$work/mosquitto.conf" > "$work/mosquitto.log" 2>&1 &
broker=$!
for _ in $(seq 100); do
    (exec 3<>"/dev/tcp/127.0.0.1/$port" && exec 4<>"/dev/tcp/127.0.0.1/$registration") 2>/dev/null && break
    sleep 0.1
done

dotnet "$bin/Pebblonia.ServicesHost.dll" tokens --mqtt-port "$port" --key-file "$work/device-login.key" > "$work/tokens.log" 2>&1 &
tokens=$!
for _ in $(seq 100); do
    grep -q "^Answering" "$work/tokens.log" && break
    sleep 0.1
done
grep -q "^Answering" "$work/tokens.log" || { cat "$work/tokens.log" >&2; exit 1; }

echo "mosquitto $(mosquitto -h | head -1 | awk '{print $3}') on 127.0.0.1:$port, registrations on $registration (pid $broker), the token service beside it; $devices devices."
status=0
dotnet "$bin/Pebblonia.PushLoad.dll" --devices "$devices" --broker "127.0.0.1:$port" --registration-port "$registration" --broker-pid "$broker" "$@" || status=$?
grep -v "^Answering" "$work/tokens.log" | tail -5 >&2 || true
exit $status
