#!/usr/bin/env bash
# The match corpus: every rule x seat count x mode, --idle 0.1, fixed seeds, recorded by `simulate`.
#
#   scripts/corpus.sh record DIR [COMMIT]   record the corpus of COMMIT (default: the working tree) into DIR
#   scripts/corpus.sh compare [BASE]        record the corpus of BASE (default: the commit in
#                                           scripts/corpus-base) and of the working tree, and compare them
#                                           record by record; each new record is also run through check-record
#   scripts/corpus.sh fixtures              write the test fixtures (the first match of each configuration,
#                                           tests/FourCorners.Game.Tests/Simulation/Corpus) from the working tree;
#                                           only after an intended change of behaviour, explained in its commit
#
# Environment: MATCHES (default 50), PARALLEL (default: half the cores), CORPUS_CACHE (where recorded
# corpora of commits are kept between runs, default /tmp/fourcorners-corpus).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
matches=${MATCHES:-50}
parallel=${PARALLEL:-$(( ($(nproc) + 1) / 2 ))}
cache=${CORPUS_CACHE:-/tmp/fourcorners-corpus}
seed=20261225

build() { # SOURCE_DIR OUT_DIR
  dotnet publish "$1/src/FourCorners" -c Release -o "$2" -p:UseAppHost=true >/dev/null
}

record_with() { # BIN_DIR DIR
  local bin=$1 dir=$2
  mkdir -p "$dir"
  for rule in International Vietnam; do
    for seats in 2 3 4; do
      for mode in bots friends; do
        local name="$rule-$seats-$mode"
        "$bin/fourcorners" simulate --matches "$matches" --seats "$seats" --rule "$rule" --mode "$mode" \
          --seed "$seed" --idle 0.1 --parallel "$parallel" --record "$dir/$name.jsonl" > "$dir/$name.summary" \
          || { echo "simulate failed for $name (see $dir/$name.summary)" >&2; return 1; }
        # wall time and speed differ from run to run; the rest of the summary must not
        grep -v -e '^wall time' -e '^matches per second' -e '^game seconds per wall second' "$dir/$name.summary" > "$dir/$name.summary.tmp"
        mv "$dir/$name.summary.tmp" "$dir/$name.summary"
        echo "recorded $name"
      done
    done
  done
}

record() { # DIR [COMMIT]
  local dir=$1 commit=${2:-}
  local work; work=$(mktemp -d)
  trap 'git -C "$root" worktree remove --force "$work/src" >/dev/null 2>&1 || true; rm -rf "$work"' RETURN
  if [ -n "$commit" ]; then
    git -C "$root" worktree add --detach "$work/src" "$commit" >/dev/null 2>&1
    build "$work/src" "$work/bin"
  else
    build "$root" "$work/bin"
  fi
  record_with "$work/bin" "$dir"
}

case "${1:-}" in
  record)
    [ -n "${2:-}" ] || { echo "usage: $0 record DIR [COMMIT]" >&2; exit 2; }
    record "$2" "${3:-}"
    ;;
  compare)
    base=${2:-$(tr -d '[:space:]' < "$root/scripts/corpus-base")}
    base=$(git -C "$root" rev-parse "$base")
    basedir="$cache/$base-$matches"
    if [ ! -f "$basedir/.done" ]; then
      rm -rf "$basedir"; record "$basedir" "$base"; touch "$basedir/.done"
    fi
    newdir=$(mktemp -d "$cache/new-XXXXXX")
    record "$newdir"
    work=$(mktemp -d); build "$root" "$work/bin"
    status=0
    for f in "$basedir"/*.jsonl; do
      name=$(basename "$f" .jsonl)
      if cmp -s "$f" "$newdir/$name.jsonl" && cmp -s "$basedir/$name.summary" "$newdir/$name.summary"; then
        echo "same     $name"
      else
        echo "DIFFERS  $name (first difference: $(cmp "$f" "$newdir/$name.jsonl" 2>&1 | head -1))"; status=1
      fi
      "$work/bin/fourcorners" check-record "$newdir/$name.jsonl" >/dev/null || { echo "check-record FAILED for $name"; status=1; }
    done
    rm -rf "$work"
    echo "base: $basedir"; echo "new:  $newdir"
    exit $status
    ;;
  fixtures)
    dir=$(mktemp -d)
    MATCHES=1 PARALLEL=1 matches=1 record "$dir"
    for f in "$dir"/*.jsonl; do gzip -9 -n -c "$f" > "$root/tests/FourCorners.Game.Tests/Simulation/Corpus/$(basename "$f").gz"; done
    rm -rf "$dir"
    ;;
  *)
    sed -n '2,15p' "$0"; exit 2 ;;
esac
