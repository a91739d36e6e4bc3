#!/usr/bin/env bash
# Starts the built local game server on a free loopback port with a temporary data folder, signs a
# guest in with a body packed by curl, gzip and base64, checks the plain-JSON answers, stops the server.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
for tool in curl gzip base64 python3; do
  command -v "$tool" >/dev/null || { echo "$tool is missing"; exit 1; }
done

data=$(mktemp -d)
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
log="$out/devserver.log"
setsid dotnet run --project src/Glenspire.DevServer -c Release --no-build -- --port "$port" --data "$data" >"$log" 2>&1 &
server=$!
cleanup() { kill -TERM -- "-$server" 2>/dev/null; wait "$server" 2>/dev/null; rm -rf "$data"; }
trap cleanup EXIT

base="http://127.0.0.1:$port"
post() { # path, json, token -> "status body"
  local body
  body=$(printf '%s' "$2" | gzip -c | base64 -w0)
  curl -s -o "$out/curl-body.txt" -w '%{http_code}' -X POST -H 'Content-Type: application/kventity' \
    -H "Token: $3" -H 'Version: 1' -H 'Device: ci' --data-binary "$body" "$base/$1"
}

for _ in $(seq 1 60); do
  curl -s -o /dev/null "$base/" && break
  kill -0 "$server" 2>/dev/null || { echo "server exited"; tail -20 "$log"; exit 1; }
  sleep 0.5
done

status=$(post Player/AuthSignin '{"AuthType":"Guest","DeviceType":"ci"}' "")
[ "$status" = 200 ] || { echo "sign-in answered $status: $(cat "$out/curl-body.txt")"; exit 1; }
token=$(python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["Contents"]["Token"])' "$out/curl-body.txt") \
  || { echo "sign-in reply is not the wire form: $(cat "$out/curl-body.txt")"; exit 1; }
[ -n "$token" ] || { echo "sign-in reply has no token"; exit 1; }

status=$(post Player/NoSuchApi '{}' "$token")
[ "$status" = 404 ] || { echo "unknown API answered $status"; exit 1; }
grep -q '"Error":"STR_Error_PageNotFound"' "$out/curl-body.txt" || { echo "404 reply: $(cat "$out/curl-body.txt")"; exit 1; }

status=$(post Player/NoSuchApi '{}' "wrong-token")
[ "$status" = 401 ] || { echo "bad token answered $status"; exit 1; }

status=$(curl -s -o "$out/curl-body.txt" -w '%{http_code}' -X POST -H 'Content-Type: application/kventity' \
  -H 'Version: 1' --data-binary 'not base64!' "$base/Player/AuthSignin")
[ "$status" = 400 ] || { echo "malformed body answered $status"; exit 1; }
echo "local game server answered sign-in, 404, 401 and 400 in the wire form"
