#!/usr/bin/python3
"""Bouts played and won per level over series directories (scripts/hand/series.sh OUT ...), in the order the bouts
ended: the first ten of each level and those after. A bout cut off by the series' time limit counts as played, not won.

    scripts/hand/tally.py OUT [OUT ...]
"""
import os, sys

bouts = []
for out in sys.argv[1:]:
    for line in open(os.path.join(out, 'results.txt')):
        seed, level, result = line.split()
        log = os.path.join(out, 'seed' + seed, 'play.log')
        bouts.append((os.path.getmtime(log), int(level), seed, result))
bouts.sort()
print('| level | bouts | won | lost | cut off at 240 s | first ten: won of played | after: won of played |')
print('|---|---|---|---|---|---|---|')
for level in (1, 2, 3):
    mine = [b for b in bouts if b[1] == level]
    if not mine:
        continue
    rs = [b[3] for b in mine]
    first, after = rs[:10], rs[10:]
    print('| %d | %d | %d | %d | %d | %d of %d | %s |' % (level, len(rs), rs.count('win'), rs.count('lose'),
          rs.count('none'), first.count('win'), len(first), '%d of %d' % (after.count('win'), len(after)) if after else '-'))
