#!/usr/bin/env python3
"""Percentiles from the service's /metrics (Prometheus text): per endpoint and per database operation.
Usage: metrics-summary.py metrics-PORT.txt [...]   (several files are added together)
Read to the bucket's upper edge, as a histogram scrape can only tell."""
import re, sys
from collections import defaultdict
buckets = defaultdict(lambda: defaultdict(float))
counts = defaultdict(float); sums = defaultdict(float)
line_re = re.compile(r'^(\w+?)_(bucket|count|sum)\{(.*)\} ([0-9.e+-]+|\+Inf)')
for path in sys.argv[1:]:
    for line in open(path):
        m = line_re.match(line)
        if not m: continue
        name, kind, labels, value = m.groups()
        if name not in ('http_server_request_duration_seconds', 'gm_db_duration_seconds'): continue
        tags = dict(re.findall(r'(\w+)="([^"]*)"', labels))
        key = (name, tags.get('http_route') or tags.get('operation') or '?')
        if kind == 'bucket':
            le = tags['le']; buckets[key][float('inf') if le == '+Inf' else float(le)] += float(value)
        elif kind == 'count': counts[key] += float(value)
        else: sums[key] += float(value)
def pct(b, total, f):
    rank = f * total
    for le in sorted(b):
        if b[le] >= rank: return le
    return float('inf')
for key in sorted(buckets, key=lambda k: (k[0], -counts[k])):
    total = counts[key]
    if total == 0: continue
    b = buckets[key]
    print(f"{key[0][:22]:22} {key[1]:28} n={int(total):8} mean={1000*sums[key]/total:7.2f} ms  p50<={1000*pct(b,total,.5):6.1f}  p95<={1000*pct(b,total,.95):6.1f}  p99<={1000*pct(b,total,.99):6.1f}  p99.9<={1000*pct(b,total,.999):6.1f} ms  >50ms {int(total - max((v for le,v in b.items() if le<=0.05), default=0))}")
