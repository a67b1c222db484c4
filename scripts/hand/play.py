#!/usr/bin/python3
"""Plays bouts in the game's real window as a person who has learnt the game plays them: it sees nothing but grabs of the
window and acts only through the X pointer.

It reads every grab for what a person looks at: the START button, the head circle over the own boxer's head, the
opponent's head and gloves, the end message ("You win." / "You lose.", a lost bout shown in grey) and the "Tap to ..."
line under it. Whatever it answers, it answers a person's reaction time after the first grab that showed it (0.25 s plus
up to 0.1 s), with strokes of at least 0.14 s and a few pixels of scatter. It never reads the game's output: the game
runs without --trace, its standard output and error go nowhere.

How it fights: against a boxer it waits with the finger up until a glove is seen leaving the guard before the face (half
or more of its dark pixels there gone, two grabs running), pulls the head back out of the blow, and once the blow has had
its time hits back along the line to the opponent's head, on the side away from the glove that went. Against the thrower
(level 2, found by its orange cap) it holds a pulled-back guard while the thrower stands off, and hits at it when it
comes near.

    DISPLAY=:67 scripts/hand/play.py OUT [--seed N] [--level L] [--bouts B]

OUT receives the player's log (play.log: what it saw and did, and a line per bout with the level it was on and the result
it read off the screen) and a grab of every end message it read.
"""
import argparse, os, random, sys, time
import numpy as np
import eyes
from pointer import Window

REACT, SPREAD = 0.25, 0.1  # seconds from the first grab that shows a thing to the finger starting to answer it
STROKE = 0.14              # the shortest stroke, in seconds
R = 175.0                  # the range circle's radius on the 540 x 960 picture: strokes are measured in it
GONE = 0.5                 # a glove whose dark pixels before the face have halved has left the guard
COUNTER_AFTER = 0.95       # seconds from seeing a wind-up to the counter: the blow has come and gone by then
NEAR_PX = 320              # the thrower's head this near the head circle: near enough to hit

ap = argparse.ArgumentParser()
ap.add_argument('out')
ap.add_argument('--seed', default='1')
ap.add_argument('--level', type=int, default=1)
ap.add_argument('--bouts', type=int, default=10)
ap.add_argument('--look', type=float, default=0, help='save a grab with what was read on it every this many seconds')
opt = ap.parse_args()
random.seed(int(opt.seed))
np.random.seed(int(opt.seed))
os.makedirs(opt.out, exist_ok=True)
log = open(os.path.join(opt.out, 'play.log'), 'w')
win = Window(opt.out, ['--ads', 'off', '--coach', 'off', '--seed', opt.seed, '--level', str(opt.level)])
T0 = time.time()


def say(*a):
    log.write('%.3f %s\n' % (time.time() - T0, ' '.join(map(str, a))))
    log.flush()


def reaction(seen):
    return seen + REACT + random.random() * SPREAD


class Finger:
    """The X pointer as a finger: pressed on a point, moved along strokes no faster than a hand, lifted."""

    def __init__(self):
        self.down = False
        self.p = np.array([270.0, 480.0])
        self.path = []

    def press(self, p):
        self.p = np.array(p, float) + np.random.normal(0, 3, 2)
        win.move(self.p); time.sleep(0.017); win.button(True)
        self.down = True
        self.path = []

    def stroke(self, to, seconds, steps=12):
        # a hand's stroke: slow at both ends, fastest in the middle
        a, now = self.p.copy(), time.time()
        seconds = max(STROKE, seconds)
        self.path = [(now + seconds * i / steps, a + (to - a) * (3 - 2 * i / steps) * (i / steps) ** 2) for i in range(1, steps + 1)]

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

    def tap(self, p):
        self.press(p); time.sleep(0.08); self.lift()


def toward(head, opp):
    if head is None or opp is None:
        return np.array([0.0, -1.0])
    d = np.array(opp) - np.array(head)
    n = np.linalg.norm(d)
    return d / n if n > 1 else np.array([0.0, -1.0])


def at(head, d, along, across):
    """A point in range-circle radii from the head circle: along the line to the opponent, and across it to the right."""
    right = np.array([-d[1], d[0]])
    return np.array(head) + d * along * R + right * across * R + np.random.normal(0, 2, 2)


class Guard:
    """One of the opponent's gloves in its guard before the face: how much of the glove shows there. A glove drawn back
    out of the guard leaves it: most of its dark pixels go at once."""

    def __init__(self):
        self.level = None

    def watch(self, n, dt):
        """The share of the guard's glove that has gone (0 to 1) for a count n of its dark pixels now."""
        if n is None:
            n = 0
        if self.level is None:
            self.level = float(n) if n > 0 else None
            return 0.0
        gone = max(0.0, 1 - n / self.level) if self.level > 200 else 0.0
        # the guard's own size follows slow changes (the boxers stepping nearer or back), not a glove going
        if gone < 0.3 or n > self.level:
            self.level += (n - self.level) * min(1.0, dt / 0.5)
        return gone


finger = Finger()
level = opt.level
bouts = []
head = opp = None
mode = 'wait'          # wait, title, fight, end
plan, plan_at, plan_side = None, 0.0, 1
counter_at = None
windup_seen = None
gloves = [Guard(), Guard()]
recent, out_for, off_for = [], 0, 0
last_tap_seen = None
result_seen = None
fight_since = None
jumped_at = None
last_look = 0.0
seen = None


def show(a, **marks):
    """A grab with what the eyes read drawn on it, for a person checking them."""
    from PIL import Image, ImageDraw
    im = Image.fromarray(a)
    dr = ImageDraw.Draw(im)
    for name, p in marks.items():
        if p is None:
            continue
        for q in (p if isinstance(p, list) else [p]):
            if q is None:
                continue
            x, y = q[0], q[1]
            dr.ellipse((x - 8, y - 8, x + 8, y + 8), outline=(255, 0, 255), width=2)
            dr.text((x + 10, y - 6), name, fill=(255, 0, 255))
    dr.text((8, 940), '%s %s plan %s' % (mode, level, plan), fill=(255, 0, 255))
    im.save(os.path.join(opt.out, 'look-%07.2f.png' % (time.time() - T0)))


while win.running() and len(bouts) < opt.bouts:
    last_seen, seen = seen, time.time()
    a = win.picture()
    start = eyes.start_button(a)
    tap_line = eyes.tap_message(a)
    # the end message comes once the health display has gone
    end = eyes.end_message(a) if start is None and not eyes.health_display(a) else None
    h = eyes.head_circle(a, head) or (eyes.own_head(a) if level != 2 else None)
    if h is not None:
        # a ring far from the last one, seen once, is more likely the ropes than the boxer having moved there
        if head is None or np.hypot(h[0] - head[0], h[1] - head[1]) < 120 or jumped_at is not None and seen - jumped_at > 0.3:
            head, jumped_at = h, None
        elif jumped_at is None:
            jumped_at = seen
    o = eyes.thrower(a) if level == 2 else eyes.opponent_head(a, head)
    if o is not None:
        opp = o
    if opt.look and seen - last_look > opt.look:
        last_look = seen
        if head is not None and opp is not None:
            say('look', 'head', tuple(int(v) for v in head), 'opp', tuple(int(v) for v in opp), 'apart', int(np.hypot(opp[0] - head[0], opp[1] - head[1])))
        show(a, start=start, head=head, opp=opp, gloves=eyes.opponent_gloves(a, opp, 'magenta' if level == 3 else 'dark') if level != 2 else None)

    if start is not None:
        if mode == 'fight' and seen - fight_since > 5:
            # back on the title with no end message read: the bout is counted, its result as not read
            bouts.append((level, 'unread'))
            say('bout', len(bouts), 'level', level, 'unread', 'after', '%.1f' % (seen - fight_since))
        if mode != 'title':
            mode, last_tap_seen = 'title', seen
            say('title', 'start at', tuple(int(v) for v in start))
        finger.lift()
        if seen >= reaction(last_tap_seen) - SPREAD * 0.5:
            finger.tap(start)
            last_tap_seen = seen + 1.0  # a tap that went unseen (a window still starting) is made again a second later
        continue
    if mode == 'fight' and seen - fight_since > 4:
        # the health display gone: the bout is over, and a finger still down would be read as the tap after it
        off_for = 0 if eyes.health_display(a) else off_for + 1
        if off_for >= 3:
            finger.lift()
            plan = None
    if end is not None and mode == 'fight' and seen - fight_since > 4:
        mode, result_seen = 'end', end
        finger.lift()
        bouts.append((level, end))
        say('bout', len(bouts), 'level', level, end, 'after', '%.1f' % (seen - fight_since if fight_since else 0))
        win.grab().save(os.path.join(opt.out, 'end-%02d-level%d-%s.png' % (len(bouts), level, end)))
        level = level % 3 + 1 if end == 'win' else level
        last_tap_seen = None
        continue
    if mode == 'end':
        if tap_line and last_tap_seen is None:
            last_tap_seen = seen
        if last_tap_seen is not None and seen >= reaction(last_tap_seen) - SPREAD * 0.5:
            finger.tap((270 + random.gauss(0, 20), 480 + random.gauss(0, 20)))
            last_tap_seen = seen + 1.5
        continue
    if mode == 'title':
        mode, fight_since = 'fight', seen
        plan, counter_at, windup_seen = None, None, None
        gloves = [Guard(), Guard()]
        head = opp = None
        recent, out_for, off_for = [], 0, 0
        say('fight', 'level', level)
    if mode != 'fight' or head is None or opp is None or off_for >= 3:
        finger.tick()
        continue

    d = toward(head, opp)
    now = time.time()
    if level == 2:
        # the thrower: guard while it stands off, hit it when it comes near
        near = np.hypot(*(np.array(opp) - np.array(head))) < NEAR_PX
        if plan is None and not near:
            plan, plan_at = 'guard', reaction(seen)
        elif plan == 'guarding' and near:
            plan, plan_at = 'strike', reaction(seen)
        if plan == 'guard' and now >= plan_at:
            finger.lift(); finger.press(head); finger.stroke(at(head, d, -0.6, 0), STROKE)
            plan = 'guarding'
            say('guard', 'head', tuple(int(v) for v in head), 'opp', tuple(int(v) for v in opp))
        if plan == 'strike' and now >= plan_at:
            finger.lift(); finger.press(head); finger.stroke(at(head, d, 0.85, 0), STROKE + 0.05)
            plan, plan_at = 'striking', now + 0.35
            say('strike')
        if plan == 'striking' and now >= plan_at:
            finger.lift(); plan = None
    else:
        # the gloves are looked for around where the head has stood of late (one reading can be off)
        recent.append(opp)
        del recent[:-15]
        centre = tuple(np.median(np.array(recent), 0))
        g = eyes.opponent_gloves(a, centre, 'magenta' if level == 3 else 'dark')
        dt = seen - (last_seen or seen)
        moved = [gloves[k].watch(None if g is None or g[k] is None else g[k][2], dt) for k in range(2)]
        out_for = out_for + 1 if max(moved) >= GONE else 0
        side = int(np.argmax(moved))
        # out of its guard in two grabs running: a glove jolted by a blow or a block comes back at once
        if plan is None and out_for >= 2 and seen - fight_since > 1.0 and (windup_seen is None or seen - windup_seen > 1.2):
            windup_seen = seen
            plan, plan_at, plan_side = 'dodge', reaction(seen), 1 if side == 1 else -1
            say('windup seen', 'side', plan_side, 'gone', ['%.2f' % m for m in moved])
        if plan == 'dodge' and now >= plan_at:
            finger.press(head); finger.stroke(at(head, d, -0.5, 0), STROKE)
            plan, counter_at = 'back', windup_seen + COUNTER_AFTER + random.random() * 0.1
            say('dodge')
        if plan == 'back' and now >= counter_at:
            finger.stroke(at(head, d, 0.85, -0.15 * plan_side), 0.25)
            plan, plan_at = 'counter', now + 0.4
            say('counter', plan_side)
        if plan == 'counter' and now >= plan_at:
            # the opponent reels from the blow or shakes off the guard it took it on: its gloves say nothing for a moment
            finger.lift()
            plan, plan_at = 'rest', now + 0.6 + random.random() * 0.3
        if plan == 'rest' and now >= plan_at:
            plan = None
    finger.tick()
won = sum(1 for _, r in bouts if r == 'win')
for lv in (1, 2, 3):
    mine = [r for l, r in bouts if l == lv]
    if mine:
        say('level', lv, 'played', len(mine), 'won', mine.count('win'), 'unread', mine.count('unread'))
say('done', len(bouts), 'bouts', won, 'won')
print(' '.join('%d:%s' % b for b in bouts))
win.close()
