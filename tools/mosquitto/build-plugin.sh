#!/usr/bin/env bash
# Builds the device login plugin (pebblonia_logins.c) into FOLDER and makes the key it shares with the token service
# there (device-login.key, readable by this user only) unless one is there:
#   bash tools/mosquitto/build-plugin.sh /tmp/pebblonia-push
# Needs gcc and Debian's mosquitto-dev, libmosquitto-dev and libssl-dev.
set -euo pipefail
folder=${1:?usage: build-plugin.sh FOLDER}
here=$(dirname "$0")
mkdir -p "$folder"
gcc -O2 -Wall -Wextra -Werror -fPIC -shared "$here/pebblonia_logins.c" -o "$folder/pebblonia_logins.so.new" -lcrypto
mv "$folder/pebblonia_logins.so.new" "$folder/pebblonia_logins.so"
if [[ ! -e $folder/device-login.key ]]; then
    (umask 077 && od -An -tx1 -N32 /dev/urandom | tr -d ' \n' > "$folder/device-login.key.new" && echo >> "$folder/device-login.key.new")
    mv -n "$folder/device-login.key.new" "$folder/device-login.key"
fi
