#!/usr/bin/env python3
"""Plays one bout in the game's real window through the X pointer, as a person who has learnt the game plays it.

It looks at the picture for the head circle and the opponent's head; it takes a boxer's wind-up from the trace's
"attack" lines, which stand in for the eyes that see the glove leave the guard, and a thrower's throw from its "throw"
lines. It answers after a person's reaction time (0.25 s plus up to 0.1 s), moves the finger at a hand's pace, and
plays as the title says: pull the head back as the opponent winds up, then hit back along the line to its head, on the
side away from the glove that came out, once the blow has gone by. Against the thrower it pulls back as it throws.

    DISPLAY=:57 scripts/hand/play.py OUT [--seed N] [--level L] [--hook]

OUT receives the trace (trace.log, each line with its arrival time), the driver's log and screenshots of the first
wind-ups, dodges and counters (and, with --hook, of four left hooks thrown while the opponent guards).
"""
import argparse, random, sys, time
import numpy as np
from eyes import own_head, opponent_head, head_circle
from pointer import Window

REACT, SPREAD = 0.25, 0.1  # seconds from seeing to the finger starting to move
R = 175.0                  # the range circle's radius on the 540 x 960 picture: strokes are measured in it
START = (270, 749)         # the START button

ap = argparse.ArgumentParser()
ap.add_argument('out')
ap.add_argument('--seed', default='1')
ap.add_argument('--level', default='1')
ap.add_argument('--hook', action='store_true')
opt = ap.parse_args()
win = Window(opt.out, ['--ads', 'off', '--seed', opt.seed, '--level', opt.level])
log = open(opt.out + '/driver.log', 'w')
shots = {}


def say(*a):
    log.write('%.3f %s\n' % (time.time(), ' '.join(map(str, a))))
    log.flush()


def snap(name, most=3):
    k = shots.get(name, 0)
    if k < most:
        win.grab().save('%s/%s-%d.png' % (opt.out, name, k))
        shots[name] = k + 1


head = opp = None


def look():
    global head, opp
    a = win.picture()
    h = head_circle(a) or own_head(a)
    if h is not None:
        head = h
    o = opponent_head(a, head)
    if o is not None:
        opp = o


def toward():
    if head is None or opp is None:
        return np.array([0.0, -1.0])
    d = np.array(opp) - np.array(head)
    n = np.linalg.norm(d)
    return d / n if n > 1 else np.array([0.0, -1.0])


def at(along, across, d):
    """A point in range-circle radii from the head circle: along the line to the opponent, and across it to the right."""
    right = np.array([-d[1], d[0]])
    return np.array(head) + d * along * R + right * across * R + np.random.normal(0, 2, 2)


class Finger:
    def __init__(self):
        self.down = False
        self.p = np.zeros(2)
        self.path = []        # (time, point) the finger passes through
        self.started = 0.0

    def press(self):
        self.p = np.array(head) + np.random.normal(0, 3, 2)
        win.move(self.p); time.sleep(0.017); win.button(True)
        self.down = True
        self.path = []

    def stroke(self, to, seconds, steps=12):
        # a hand's stroke: slow at both ends, fastest in the middle
        a, now = self.p.copy(), time.time()
        self.path = [(now + seconds * i / steps, a + (to - a) * (3 - 2 * i / steps) * (i / steps) ** 2) for i in range(1, steps + 1)]

    def follow(self, points, every):
        now = time.time()
        self.path = [(now + every * i, p) for i, p in enumerate(points, 1)]

    def tick(self):
        now = time.time()
        while self.path and self.path[0][0] <= now:
            self.p = self.path.pop(0)[1]
            win.move(self.p)

    def lift(self):
        if self.down:
            win.button(False)
        self.down = False
        self.path = []


finger = Finger()
plan, until, react_at, counter_at = 'idle', 0.0, None, 0.0
last_attack, blow_hand, last_look, hooks, last_hook = 0.0, 'left', 0.0, 0, 0.0
seen, step, result, threat = 0, None, None, False
tapped = 0.0
while win.running() and result is None:
    now = time.time()
    new, seen = win.new_events(seen)
    hurt = False
    for t, e in new:
        ev = e.get('event')
        if ev == 'step':
            step = e['step']
        elif ev == 'bout':
            result = e['result']
        elif ev == 'hit' and e['on'] == 'player':
            hurt = True
        elif ev in ('attack', 'throw'):
            last_attack, threat = t, ev == 'throw'
            blow_hand = e.get('hand', blow_hand)
            if plan in ('idle', 'rest') and react_at is None:
                react_at = t + REACT + random.random() * SPREAD
            if plan == 'back':
                counter_at = max(counter_at, t + 1.0 + random.random() * 0.1)
    if step != 110:
        if step in (None, -1) and now - tapped > 1.5:
            # on the title: START, again if a tap went unseen (a window still starting up)
            win.tap(START); tapped = now
        finger.lift(); plan = 'idle'; time.sleep(0.05); continue
    if hurt:
        # knocked back: the finger comes up and waits for the boxer to stand again
        finger.lift(); plan, until, react_at = 'rest', now + 0.3 + random.random() * 0.2, None
        say('hurt')
    if react_at is not None and now >= react_at - 0.15 and now < react_at - 0.13:
        snap('windup')
    if react_at is not None and now >= react_at and plan in ('idle', 'rest') and head is not None:
        react_at = None
        finger.press(); plan = 'back'
        finger.stroke(at(-0.5, 0, toward()), 0.14)
        counter_at = last_attack + 1.0 + random.random() * 0.1
        say('dodge', 'head', head, 'opp', opp)
    if plan == 'back' and now >= counter_at:
        if threat:
            # the object has gone by: the finger comes up
            finger.lift(); plan, until = 'rest', now + 0.2
        else:
            side = -1 if blow_hand == 'left' else 1
            finger.stroke(at(0.85, 0.15 * side, toward()), 0.3)
            plan, until = 'counter', now + 0.45
            say('counter', side)
    if plan == 'back' and finger.down and not finger.path and now - counter_at < -0.3:
        snap('dodge')
    if plan == 'counter' and now >= until:
        snap('counter'); finger.lift(); plan, until = 'rest', now + 0.2 + random.random() * 0.3
    if plan == 'rest' and now >= until:
        plan = 'idle'
    if opt.hook and plan == 'idle' and react_at is None and head is not None and now - last_attack > 1.2 \
            and now - last_hook > 3 and hooks < 4:
        # a left hook at the guarding opponent: out to the left, which starts it, then round the edge of the reach
        hooks += 1; last_hook = now
        d = toward()
        points = [at(-0.02, -0.75 * i / 6, d) for i in range(1, 7)]
        for i in range(1, 15):
            t = i / 14; r = 0.75 + 0.25 * t; a = np.radians(184 - 79 * t)
            points.append(at(r * np.sin(a), r * np.cos(a), d))
        finger.press(); finger.follow(points, 0.02)
        plan, until, burst = 'hook', now + 0.65, now
        say('hook', head)
    if plan == 'hook':
        if now - burst >= 0.03:
            win.grab().save('%s/hook%d-%03d.png' % (opt.out, hooks, int((now - last_hook) * 1000))); burst = now
        if now >= until:
            finger.lift(); plan, until = 'rest', now + 0.3
    finger.tick()
    if not finger.down and now - last_look > 0.1:
        look(); last_look = now
    time.sleep(0.005)
say('bout', result)
print(result)
win.close()
