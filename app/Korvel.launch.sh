#!/bin/sh
# Starts the game with the runtime's diagnostics channel switched off. With it on, the .NET runtime opens a listening
# socket in the temporary folder on every run (and leaves it behind when the process is killed); a game has no use for
# it, and the runtime can only be told so through its environment, before it starts.
here=$(dirname "$(readlink -f "$0")")
DOTNET_EnableDiagnostics=0
export DOTNET_EnableDiagnostics
host=dotnet
if [ -n "$DOTNET_ROOT" ] && [ -x "$DOTNET_ROOT/dotnet" ]; then
  host="$DOTNET_ROOT/dotnet"
elif ! command -v dotnet >/dev/null 2>&1; then
  for d in "$HOME/.dotnet" /usr/share/dotnet /usr/lib/dotnet /usr/local/share/dotnet /opt/dotnet; do
    if [ -x "$d/dotnet" ]; then host="$d/dotnet"; break; fi
  done
fi
exec "$host" "$here/Korvel.dll" "$@"
