#!/usr/bin/env bash
# Measures the push service on a three-node NATS cluster (Debian's nats-server 2.9 with JetStream and its MQTT
# listener, MQTT 3.1.1 only) with N simulated devices spread over the nodes (1000 unless given):
#   bash tools/push-load-nats.sh 10000 [more PushLoad options]
#   NODE_STOP=300 bash tools/push-load-nats.sh 10000     # then node 2 stopped and started under 300 devices (tools/push-node-stop.py)
# Every node's client, cluster and MQTT listeners bind 127.0.0.1, with its JetStream store in a temporary folder.
# NATS 2.9 cannot work a keyed device login out itself (no auth callout before 2.10), so the devices' logins, keyed
# as the token service makes them, are made beforehand as users in every node's configuration, each allowed only its
# own and everyone's messages: the engine's cost, not a way to register. The sender sends through node 1;
# everything started here is stopped at the end.
set -euo pipefail
cd "$(dirname "$0")/.."
devices=${1:-1000}
shift || true
command -v nats-server >/dev/null || { echo "nats-server is not installed (apt-get install nats-server)" >&2; exit 2; }
ulimit -n "$(ulimit -Hn)"
if (( $(ulimit -n) < devices + 1000 )); then
    echo "The open-file limit ($(ulimit -n)) is too low for $devices devices; raise it (ulimit -Hn) first." >&2
    exit 2
fi

dotnet build -c Release --nologo -v quiet tools/PushLoad >/dev/null
bin=tools/PushLoad/bin/Release/net10.0

work=$(mktemp -d)
pids=()
stop() {
    # A node started again by the node-stop run is no child of this shell: its pid file names it.
    for i in 1 2 3; do [[ -f $work/node$i/pid ]] && kill "$(cat "$work/node$i/pid")" 2>/dev/null || true; done
    for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
    rm -rf "$work"
}
trap stop EXIT

# Per node: client, cluster and MQTT ports.
read -r -a ports <<<"$(python3 -c 'import socket
s = [socket.socket() for _ in range(9)]
for x in s: x.bind(("127.0.0.1", 0))
print(" ".join(str(x.getsockname()[1]) for x in s))')"
client_port() { echo "${ports[$((3 * $1 - 3))]}"; }
route_port() { echo "${ports[$((3 * $1 - 2))]}"; }
mqtt_port() { echo "${ports[$((3 * $1 - 1))]}"; }

python3 - "$devices" "$work/logins.txt" "$work/users.conf" <<'PY'
import hashlib, hmac, secrets, sys
devices, logins_file, users_file = int(sys.argv[1]), sys.argv[2], sys.argv[3]
key = secrets.token_bytes(32)
def login(password):
    return "device-" + hmac.new(key, b"pebblonia device login\n" + password.encode(), hashlib.sha256).hexdigest()[:32]
passwords = [secrets.token_hex(32) for _ in range(devices)]
logins = [(login(p), p) for p in passwords]
# MQTT's "/" is NATS's "."; a QoS 1 subscription is delivered on $MQTT.sub.*, and the server answers on $MQTT.
users = ['{user: "push-sender", password: "change-me-sender", permissions: {publish: ["pebblonia.to.*", "pebblonia.everyone", "$MQTT.>"], subscribe: ["$MQTT.>"]}}']
users += [f'{{user: "{l}", password: "{p}", permissions: {{publish: ["$MQTT.>"], subscribe: ["pebblonia.to.{l}", "pebblonia.everyone", "$MQTT.>"]}}}}' for l, p in logins]
open(users_file, "w").write("users: [\n" + ",\n".join(users) + "\n]\n")
open(logins_file, "w").write("".join(f"{l} {p}\n" for l, p in logins))
PY

routes="$(for i in 1 2 3; do printf 'nats-route://127.0.0.1:%s, ' "$(route_port "$i")"; done)"
for i in 1 2 3; do
    dir=$work/node$i
    mkdir -p "$dir"
    cat > "$dir/nats.conf" <<CONF
server_name: pebblonia$i
pid_file: "$dir/pid"
listen: 127.0.0.1:$(client_port "$i")
cluster { name: pebblonia, listen: 127.0.0.1:$(route_port "$i"), routes: [${routes%, }] }
jetstream { store_dir: "$dir/jetstream" }
mqtt { listen: 127.0.0.1:$(mqtt_port "$i") }
authorization { include "../users.conf" }
CONF
    nats-server -c "$dir/nats.conf" > "$dir/nats.log" 2>&1 &
    pids+=("$!")
done
# MQTT needs its JetStream streams, which need the cluster's JetStream leader.
for i in 1 2 3; do
    for _ in $(seq 60); do grep -q "Listening for MQTT clients" "$work/node$i/nats.log" && break; sleep 1; done
done
for _ in $(seq 60); do grep -q "JetStream cluster new metadata leader" "$work"/node*/nats.log && break; sleep 1; done
echo "nats-server $(nats-server --version | awk '{print $2}') cluster: 3 nodes, $devices device logins in each configuration."

status=0
dotnet "$bin/Pebblonia.PushLoad.dll" --devices "$devices" --mqtt 3.1.1 --logins "$work/logins.txt" \
    --broker "127.0.0.1:$(mqtt_port 1)" --broker "127.0.0.1:$(mqtt_port 2)" --broker "127.0.0.1:$(mqtt_port 3)" \
    --broker-pid "${pids[0]}" --broker-pid "${pids[1]}" --broker-pid "${pids[2]}" "$@" || status=$?
for i in 1 2 3; do echo "node $i: $(( $(grep VmRSS "/proc/${pids[$((i - 1))]}/status" | awk '{print $2}') / 1024 )) MiB resident"; done
if [[ -n ${NODE_STOP:-} ]]; then
    listening="grep -c 'Listening for MQTT clients' $work/node2/nats.log"
    /usr/bin/python3 tools/push-node-stop.py --devices "$NODE_STOP" --logins "$work/logins.txt" \
        --broker "127.0.0.1:$(mqtt_port 1)" --broker "127.0.0.1:$(mqtt_port 2)" --broker "127.0.0.1:$(mqtt_port 3)" \
        --stop-cmd "pid=\$(cat $work/node2/pid); kill \$pid; while kill -0 \$pid 2>/dev/null; do sleep 0.05; done" \
        --start-cmd "n=\$($listening); nats-server -c $work/node2/nats.conf >> $work/node2/nats.log 2>&1 & while [ \$($listening) -le \$n ]; do sleep 0.05; done" \
        || status=$?
fi
exit $status
