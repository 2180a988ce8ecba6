#!/usr/bin/env bash
# A throwaway PostgreSQL for tests and measurements: a new cluster in a new temporary folder, reached only through
# a unix socket in that folder (no TCP port, so nothing else on the machine can reach it or clash with it; the
# folder is its owner's alone). Works with initdb on PATH or Debian's postgresql package (its binaries live under
# /usr/lib/postgresql/*/bin). The server refuses to run as root, so as root it runs as the user "postgres" (made
# when missing).
# Usage: throwaway-postgres.sh start [--durable]   prints "FOLDER CONNECTION-STRING" on one line
#        throwaway-postgres.sh stop FOLDER          stops it and removes the folder
# Without --durable it does not wait for the disk (fsync off): it is thrown away anyway, and tests run faster.
# With it, it keeps every commit through a restart, with the memory and WAL settings of a server tuned for load.
set -euo pipefail
# runuser and useradd live in the system folders, which a plain user's PATH may leave out.
PATH="$PATH:/usr/sbin:/sbin"

bin_dir() {
  if command -v initdb >/dev/null 2>&1 && command -v pg_ctl >/dev/null 2>&1; then
    dirname "$(command -v pg_ctl)"
    return
  fi
  local dir
  dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ -z "$dir" ] || [ ! -x "$dir/initdb" ]; then
    echo "throwaway-postgres: no initdb on PATH or under /usr/lib/postgresql/*/bin (apt-get install postgresql)" >&2
    exit 1
  fi
  echo "$dir"
}

as_owner() {
  if [ "$(id -u)" -eq 0 ]; then
    runuser -u postgres -- "$@"
  else
    "$@"
  fi
}

case "${1:-}" in
  start)
    bin=$(bin_dir)
    if [ "$(id -u)" -eq 0 ] && ! id postgres >/dev/null 2>&1; then
      useradd --system --no-create-home --shell /usr/sbin/nologin postgres
    fi
    folder=$(mktemp -d /tmp/gm-pg.XXXXXX)
    chmod 700 "$folder"
    [ "$(id -u)" -eq 0 ] && chown postgres "$folder"
    if ! as_owner "$bin/initdb" -D "$folder/data" -U postgres --auth=trust --encoding=UTF8 --locale=C >"$folder/initdb.log" 2>&1; then
      cat "$folder/initdb.log" >&2
      rm -rf "$folder"
      exit 1
    fi
    {
      echo "listen_addresses = ''"
      echo "unix_socket_directories = '$folder'"
      echo "max_connections = 300"
      if [ "${2:-}" != "--durable" ]; then
        echo "fsync = off"
        echo "synchronous_commit = off"
        echo "full_page_writes = off"
      else
        # What a studio's tuned server has, none of it trading durability (fsync and synchronous_commit stay on):
        # the tables of a load run stay in memory, WAL is not what forces a checkpoint mid-run (the time-out does,
        # spread over its interval), and checkpoints and lock waits are in the log beside the figures.
        echo "shared_buffers = 512MB"
        echo "wal_buffers = 16MB"
        echo "max_wal_size = 4GB"
        echo "checkpoint_completion_target = 0.9"
        echo "log_checkpoints = on"
        echo "log_lock_waits = on"
      fi
    } >>"$folder/data/postgresql.conf"
    if ! as_owner "$bin/pg_ctl" -D "$folder/data" -l "$folder/server.log" -w -t 60 start >/dev/null; then
      cat "$folder/server.log" >&2
      rm -rf "$folder"
      exit 1
    fi
    echo "$folder Host=$folder;Username=postgres;Database=postgres"
    ;;
  stop)
    folder=${2:?throwaway-postgres: stop needs the folder start printed}
    case "$folder" in
      /tmp/gm-pg.*) ;;
      *) echo "throwaway-postgres: $folder is not one of its folders" >&2; exit 1 ;;
    esac
    bin=$(bin_dir)
    as_owner "$bin/pg_ctl" -D "$folder/data" -m fast -w stop >/dev/null 2>&1 || true
    rm -rf "$folder"
    ;;
  *)
    sed -n '2,9p' "$0" >&2
    exit 2
    ;;
esac
