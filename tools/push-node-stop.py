#!/usr/bin/env python3
"""One node of a push cluster stopped and started while messages are sent: are accepted messages lost, and how soon
are the node's devices back on the others?

Run by tools/push-load-rabbitmq.sh and tools/push-load-nats.sh (--node-stop) against their running cluster.
Each device connects as the game does (MQTT 3.1.1, a kept session, the client id its password gives, its own and
everyone's messages at QoS 1, subscribing again on every connection) to node i % 3, and when its connection ends
moves on to the next node (paho's back-off, 0.5 s doubling to 30 s; the game's adds a random part).
The sender sends to everyone through a node that stays up, 20 a second; a message counts as accepted when the
broker acknowledged it. Prints the figures; exits 0 only when every device got every accepted message."""
import argparse, hashlib, random, statistics, subprocess, sys, threading, time
import paho.mqtt.client as mqtt

p = argparse.ArgumentParser()
p.add_argument("--broker", action="append", required=True)
p.add_argument("--logins", required=True)
p.add_argument("--devices", type=int, default=300)
p.add_argument("--stop-node", type=int, default=2, help="1-based node that is stopped")
p.add_argument("--stop-cmd", required=True)
p.add_argument("--start-cmd", required=True)
p.add_argument("--down", type=float, default=20.0, help="seconds the node stays down")
p.add_argument("--sender-user", default="push-sender")
p.add_argument("--sender-password", default="change-me-sender")
a = p.parse_args()
brokers = [(b.rsplit(":", 1)[0], int(b.rsplit(":", 1)[1])) for b in a.broker]
logins = [l.split() for l in open(a.logins) if l.strip()][: a.devices]


def client_id(password):
    return "pebblonia-device-" + hashlib.sha256(b"pebblonia device client id\n" + password.encode()).hexdigest()[:32]


stopped_at = None
lock = threading.Lock()


class Device:
    def __init__(self, index, login, password):
        self.index, self.login, self.turn = index, login, index % len(brokers)
        self.received, self.duplicates = set(), 0
        self.listening, self.back_at, self.was_on_stopped = False, None, False
        self.c = mqtt.Client(client_id=client_id(password), clean_session=False, protocol=mqtt.MQTTv311)
        self.c.username_pw_set(login, password)
        self.c.on_connect, self.c.on_disconnect, self.c.on_message, self.c.on_subscribe = self.connected, self.dropped, self.message, self.subscribed
        self.c.reconnect_delay_set(min_delay=0.5, max_delay=30)
        self.c.connect_async(*brokers[self.turn], keepalive=30)
        self.c.loop_start()

    def connected(self, c, _u, _f, rc):
        if rc != 0:
            return
        self.on = self.turn % len(brokers)
        c.subscribe([("pebblonia/to/" + self.login, 1), ("pebblonia/everyone", 1)])

    def subscribed(self, *_):
        self.listening = True
        if stopped_at is not None and self.back_at is None and self.was_on_stopped:
            self.back_at = time.monotonic() - stopped_at

    def dropped(self, c, _u, rc):
        if self.listening and stopped_at is not None and getattr(self, "on", -1) == a.stop_node - 1:
            self.was_on_stopped = True
        self.listening = False
        # paho would try the same address again; the game moves on to the next node.
        self.turn += 1
        c.connect_async(*brokers[self.turn % len(brokers)], keepalive=30)

    def message(self, _c, _u, m):
        seq = m.payload.decode().split('"id": "')[-1].split('"')[0]
        with lock:
            if seq in self.received:
                self.duplicates += 1
            self.received.add(seq)


devices = [Device(i, l, pw) for i, (l, pw) in enumerate(logins)]
started = time.monotonic()
while sum(d.listening for d in devices) < len(devices):
    if time.monotonic() - started > 120:
        sys.exit(f"only {sum(d.listening for d in devices)} of {len(devices)} devices connected within 120 s")
    time.sleep(0.2)
print(f"{len(devices)} devices listening over {len(brokers)} nodes in {time.monotonic() - started:.1f} s")

accepted, sent = set(), {}
sender_node = 0 if a.stop_node != 1 else 1
s = mqtt.Client(client_id="pebblonia-sender-" + hashlib.sha256(str(random.random()).encode()).hexdigest()[:16], protocol=mqtt.MQTTv311)
s.username_pw_set(a.sender_user, a.sender_password)
s.on_publish = lambda _c, _u, mid: accepted.add(sent.get(mid))
s.connect(*brokers[sender_node])
s.loop_start()
sending = True


def send():
    n = 0
    while sending:
        seq = f"m{n}"
        info = s.publish("pebblonia/everyone", '{"from": "node stop", "id": "%s"}' % seq, qos=1)
        sent[info.mid] = seq
        n += 1
        time.sleep(0.05)


sender = threading.Thread(target=send)
sender.start()
time.sleep(3)
stopped_at = time.monotonic()
subprocess.run(a.stop_cmd, shell=True, check=True, executable="/bin/bash")
print(f"node {a.stop_node} stopped ({time.monotonic() - stopped_at:.1f} s)")
time.sleep(a.down)
on_stopped = [d for d in devices if d.was_on_stopped]
back = [d.back_at for d in on_stopped if d.back_at is not None]
print(f"while it was down ({a.down:.0f} s): {len(back)} of its {len(on_stopped)} devices back on another node"
      + (f", median {statistics.median(back):.1f} s, slowest {max(back):.1f} s" if back else ""))
restart = time.monotonic()
subprocess.run(a.start_cmd, shell=True, check=True, executable="/bin/bash")
print(f"node {a.stop_node} started again ({time.monotonic() - restart:.1f} s)")
time.sleep(10)
sending = False
sender.join()
deadline = time.monotonic() + 30
while time.monotonic() < deadline and not all(accepted - {None} <= d.received for d in devices):
    time.sleep(0.5)
accepted.discard(None)
missing = [len(accepted - d.received) for d in devices]
back = [d.back_at for d in on_stopped if d.back_at is not None]
print(f"messages accepted       {len(accepted)} of {len(sent)} sent")
print(f"devices missing some    {sum(1 for m in missing if m)} of {len(devices)} (missing {sum(missing)} deliveries in all)")
print(f"delivered twice         {sum(d.duplicates for d in devices)}")
print(f"devices of the node     {len(on_stopped)}, back {len(back)}" + (f", median {statistics.median(back):.1f} s, slowest {max(back):.1f} s after the stop" if back else ""))
print(f"listening at the end    {sum(d.listening for d in devices)} of {len(devices)}")
for d in devices:
    d.c.disconnect()
sys.exit(0 if not any(missing) and all(d.listening for d in devices) else 1)
