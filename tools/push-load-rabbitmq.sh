#!/usr/bin/env bash
# Measures the push service on a three-node RabbitMQ cluster (Debian's rabbitmq-server 3.10 with its MQTT plugin)
# with N simulated devices spread over the nodes (1000 unless given):
#   bash tools/push-load-rabbitmq.sh 10000 [more PushLoad options]
#   NODE_STOP=300 bash tools/push-load-rabbitmq.sh 10000   # then node 2 stopped and started under 300 devices (tools/push-node-stop.py)
#   QUEUES=quorum bash tools/push-load-rabbitmq.sh 10000   # each device's queue a quorum queue on the three nodes, not on its own node only
# Every node, its Erlang distribution, the CLI tools and epmd listen on 127.0.0.1 only, in a temporary folder.
# No login is stored on any node: each node asks its own copy of the token service (ServicesHost tokens
# --auth-http-port, three copies sharing one key) through RabbitMQ's HTTP auth backend, with the cache backend in
# front, and the copy works each device login out from the key. Devices register as the game does (MQTT 3.1.1, on
# the node they join) and connect with their own login and the client id their password gives, keeping their
# session. The sender sends through node 1; everything started here is stopped at the end.
set -euo pipefail
cd "$(dirname "$0")/.."
devices=${1:-1000}
shift || true
server=/usr/lib/rabbitmq/bin/rabbitmq-server
ctl=/usr/lib/rabbitmq/bin/rabbitmqctl
[[ -x $server ]] || { echo "rabbitmq-server is not installed (apt-get install rabbitmq-server)" >&2; exit 2; }
ulimit -n "$(ulimit -Hn)"

dotnet build -c Release --nologo -v quiet tools/PushLoad >/dev/null
dotnet build -c Release --nologo -v quiet tools/ServicesHost >/dev/null
bin=tools/PushLoad/bin/Release/net10.0

work=$(mktemp -d)
chmod 755 "$work"
started=()
tokens=()
# Free loopback ports: epmd, then per node its AMQP, MQTT and distribution ports, then each node's token service
# copy's HTTP auth port; the CLI tools take the
# distribution port + 10000 onwards, so those stay under 55000.
read -r -a ports <<<"$(python3 - <<'PY'
import random, socket
def free(p):
    s = socket.socket()
    try:
        s.bind(("127.0.0.1", p)); return True
    except OSError:
        return False
    finally:
        s.close()
chosen = []
while len(chosen) < 13:
    p = random.randrange(20000, 44000)
    if p not in chosen and free(p) and (len(chosen) % 3 != 0 or len(chosen) == 0 or len(chosen) > 9 or all(free(p + 10000 + k) for k in range(11))):
        chosen.append(p)
print(" ".join(map(str, chosen)))
PY
)"
export HOME=$work ERL_EPMD_ADDRESS=127.0.0.1 ERL_EPMD_PORT=${ports[0]}
export RABBITMQ_CTL_ERL_ARGS="-kernel inet_dist_use_interface {127,0,0,1}"
node() { echo "pebblonia$1@localhost"; }
env_of() {
    local i=$1 dir=$work/node$1
    echo RABBITMQ_NODENAME="$(node "$i")" RABBITMQ_NODE_IP_ADDRESS=127.0.0.1 \
        RABBITMQ_NODE_PORT="${ports[$((3 * i - 2))]}" RABBITMQ_DIST_PORT="${ports[$((3 * i))]}" \
        RABBITMQ_CTL_DIST_PORT_MIN=$((ports[3 * i] + 10000)) RABBITMQ_CTL_DIST_PORT_MAX=$((ports[3 * i] + 10010)) \
        RABBITMQ_CONFIG_FILE="$dir/rabbitmq.conf" RABBITMQ_MNESIA_BASE="$dir/mnesia" RABBITMQ_LOG_BASE="$dir/log" \
        RABBITMQ_ENABLED_PLUGINS_FILE="$dir/enabled_plugins" RABBITMQ_PID_FILE="$dir/pid" \
        RABBITMQ_ADVANCED_CONFIG_FILE="$dir/advanced.config"
}
rctl() { local i=$1; shift; env $(env_of "$i") "$ctl" -n "$(node "$i")" -q "$@"; }
mqtt_port() { echo "${ports[$((3 * $1 - 1))]}"; }
auth_port() { echo "${ports[$((9 + $1))]}"; }

stop() {
    for i in "${started[@]}"; do rctl "$i" stop >/dev/null 2>&1 || kill "$(cat "$work/node$i/pid")" 2>/dev/null || true; done
    for pid in "${tokens[@]}"; do kill "$pid" 2>/dev/null || true; done
    epmd -kill >/dev/null 2>&1 || true
    rm -rf "$work"
}
trap stop EXIT

# One key for every copy of the token service; the nodes never see it.
python3 -c 'import secrets; print(secrets.token_hex(32))' > "$work/device-login.key"
chmod 600 "$work/device-login.key"
for i in 1 2 3; do
    dotnet tools/ServicesHost/bin/Release/net10.0/Pebblonia.ServicesHost.dll tokens --mqtt-port "$(mqtt_port "$i")" \
        --key-file "$work/device-login.key" --auth-http-port "$(auth_port "$i")" > "$work/tokens$i.log" 2>&1 &
    tokens+=("$!")
done

start_node() {
    env $(env_of "$1") RABBITMQ_SERVER_ADDITIONAL_ERL_ARGS="-kernel inet_dist_use_interface {127,0,0,1}" \
        "$server" >> "$work/node$1/log/console.log" 2>&1 &
}
for i in 1 2 3; do
    dir=$work/node$i
    mkdir -p "$dir/log"
    echo "[rabbitmq_mqtt,rabbitmq_auth_backend_http,rabbitmq_auth_backend_cache]." > "$dir/enabled_plugins"
    echo "[]." > "$dir/advanced.config"
    cat > "$dir/rabbitmq.conf" <<CONF
listeners.tcp.1 = 127.0.0.1:${ports[$((3 * i - 2))]}
mqtt.listeners.tcp.1 = 127.0.0.1:$(mqtt_port "$i")
mqtt.allow_anonymous = false
mqtt.vhost = /
mqtt.exchange = amq.topic
log.console = false
log.file.level = warning
mqtt.durable_queue_type = ${QUEUES:-classic}
mqtt.subscription_ttl = 2592000000
auth_backends.1 = cache
auth_cache.cached_backend = http
auth_cache.cache_ttl = 300000
auth_http.http_method = post
auth_http.user_path = http://127.0.0.1:$(auth_port "$i")/auth/user
auth_http.vhost_path = http://127.0.0.1:$(auth_port "$i")/auth/vhost
auth_http.resource_path = http://127.0.0.1:$(auth_port "$i")/auth/resource
auth_http.topic_path = http://127.0.0.1:$(auth_port "$i")/auth/topic
CONF
    # The distribution listener binds loopback too (it would take every interface otherwise).
    start_node "$i"
    started+=("$i")
done
for i in 1 2 3; do
    for _ in $(seq 120); do rctl "$i" ping >/dev/null 2>&1 && break; sleep 1; done
    rctl "$i" await_startup --timeout 120 || { cat "$work/node$i/log/console.log" >&2; exit 1; }
done
for i in 2 3; do
    rctl "$i" stop_app
    rctl "$i" join_cluster "$(node 1)"
    rctl "$i" start_app
done
echo "RabbitMQ $(rctl 1 version) cluster: $(rctl 1 eval 'length(rabbit_nodes:all_running()).') nodes running."

rctl 1 delete_user guest
for i in 1 2 3; do
    for _ in $(seq 60); do grep -q "Answering registrations" "$work/tokens$i.log" && break; sleep 1; done
done

status=0
dotnet "$bin/Pebblonia.PushLoad.dll" --devices "$devices" --mqtt 3.1.1 \
    --broker "127.0.0.1:$(mqtt_port 1)" --broker "127.0.0.1:$(mqtt_port 2)" --broker "127.0.0.1:$(mqtt_port 3)" \
    --broker-pid "$(cat "$work/node1/pid")" --broker-pid "$(cat "$work/node2/pid")" --broker-pid "$(cat "$work/node3/pid")" \
    "$@" || status=$?
for i in 1 2 3; do echo "node $i: $(rctl "$i" eval 'length(erlang:processes()).') Erlang processes, $(( $(grep VmRSS "/proc/$(cat "$work/node$i/pid")/status" | awk '{print $2}') / 1024 )) MiB resident"; done
if [[ -n ${NODE_STOP:-} ]]; then
    # Devices with logins worked out from the key, as the token service would answer them.
    python3 - "$NODE_STOP" "$work/device-login.key" "$work/probe-logins.txt" <<'PY'
import hashlib, hmac, secrets, sys
key = bytes.fromhex(open(sys.argv[2]).read().strip())
with open(sys.argv[3], "w") as out:
    for _ in range(int(sys.argv[1])):
        p = secrets.token_hex(32)
        out.write("device-" + hmac.new(key, b"pebblonia device login\n" + p.encode(), hashlib.sha256).hexdigest()[:32] + " " + p + "\n")
PY
    declare -f env_of rctl node start_node > "$work/nodes.sh"
    echo "work=$work server=$server ctl=$ctl ports=(${ports[*]})" >> "$work/nodes.sh"
    /usr/bin/python3 tools/push-node-stop.py --devices "$NODE_STOP" --logins "$work/probe-logins.txt" \
        --broker "127.0.0.1:$(mqtt_port 1)" --broker "127.0.0.1:$(mqtt_port 2)" --broker "127.0.0.1:$(mqtt_port 3)" \
        --stop-cmd "source $work/nodes.sh; rctl 2 stop" \
        --start-cmd "source $work/nodes.sh; start_node 2; sleep 2; rctl 2 await_startup --timeout 120" \
        || status=$?
fi
exit $status
