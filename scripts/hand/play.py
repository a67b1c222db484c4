#!/usr/bin/python3
"""Plays bouts in the game's real window as a person who has learnt the game plays them: it sees nothing but grabs of the
window and acts only through the X pointer.

It reads every grab for what a person looks at: the START button, the head circle over the own boxer's head, the
opponent's head and gloves, the end message ("You win." / "You lose.", a lost bout shown in grey) and the "Tap to ..."
line under it. Whatever it answers, it answers a person's reaction time after the first grab that showed it (0.25 s plus
up to 0.1 s), with strokes of at least 0.14 s and a few pixels of scatter. It never reads the game's output: the game
runs without --trace, its standard output and error go nowhere (HAND_TRACE=FILE in the environment has the game write
its trace to FILE, for a person checking the player's log against it afterwards; the player never opens it).

How it fights: it holds the head pulled back (half the range circle straight away from the opponent), out of reach of
the opponent's blows; the own boxer guards and keeps its distance by itself. When an opponent's blow is seen to have come
(new white speed lines with dark rims anywhere on the stage, a pale blue flash by the own gloves or a white-hot flash by
the own head, against the grab before) it counters a reaction time later: a push of the whole range circle along the
line to the opponent's head, held out 0.3 s so the lunge reaches, then pulls back again by just as much. Each push goes
from where the finger is, along the line as it stands at that moment: the held finger stays put while the camera swings
round, so the line from it to where it was first pressed says nothing about the line now. The marks of its own blows are
not taken for the opponent's for a second after each.

On level 3 the boxer side-steps and the camera swings round: the opponent's head is read under the bar that floats over
it (or by its block of black hair, or the top of its skin, whichever lies nearest to where it was last seen), the own
head only by the head circle (also half off the picture's edge), and the head is held back by the whole range circle.
The bout's first touch is checked: a circle that did not follow the finger back (touched before the fight began) is
touched again.

Against the thrower (level 2, found by its orange cap) it holds the pull-back while the thrower stands off and pushes
straight blows while it stands near. It reads both bars in the top band and logs every loss of either, with the time
since its last counter.

    DISPLAY=:67 scripts/hand/play.py OUT [--seed N] [--level L] [--bouts B] [--push R] [--hold S] [--side R] [--back R]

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
BACK = 0.5                 # the held pull-back, in range-circle radii straight away from the opponent
PUSH = 1.0                 # the counter's push along the line to the opponent, the whole range circle
SIDE = 0.0                 # and across it
COUNTER_STROKE = 0.16      # the counter's stroke, seconds
COUNTER_HOLD = 0.3          # held out before pulling back again: the lunge needs it to reach
STREAK_PX, GUARD_PX, HOT_PX = 300, 40, 100  # new pixels of each mark by the own head that tell a blow came
THROWER_EVERY = 1.0        # seconds between blows at the thrower
OPP_STEP = 90              # the opponent's head moves less than this from one grab to the next, in pixels
OWN_MARKS = 1.1            # seconds after the own counter during which marks by the heads may be its own

ap = argparse.ArgumentParser()
ap.add_argument('out')
ap.add_argument('--seed', default='1')
ap.add_argument('--level', type=int, default=1)
ap.add_argument('--bouts', type=int, default=10)
ap.add_argument('--look', type=float, default=0, help='save a grab with what was read on it every this many seconds')
ap.add_argument('--push', type=float, default=None, help='the counter\'s push, in range-circle radii')
ap.add_argument('--hold', type=float, default=None, help='seconds the counter is held out')
ap.add_argument('--back', type=float, default=None, help='the held pull-back, in range-circle radii')
ap.add_argument('--side', type=float, default=None, help='the counter\'s push across the line to the opponent')
opt = ap.parse_args()
random.seed(int(opt.seed))
np.random.seed(int(opt.seed))
os.makedirs(opt.out, exist_ok=True)
log = open(os.path.join(opt.out, 'play.log'), 'w')
import signal
signal.signal(signal.SIGTERM, lambda *_: sys.exit(1))  # a run stopped from outside still closes its game
PUSH = opt.push if opt.push is not None else PUSH
COUNTER_HOLD = opt.hold if opt.hold is not None else COUNTER_HOLD
SIDE = opt.side if opt.side is not None else SIDE
# the level-3 boxer's blows reach a head held half the circle back: it is held back as far as the circle goes
BACK = opt.back if opt.back is not None else 1.0 if opt.level == 3 else BACK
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
prev = opp_hp = own_hp = near_since = anchor = None
last_counter = 0.0
pushed = np.zeros(2)
opp_leap = held_check = None
first_hold = True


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


import atexit
atexit.register(lambda: win.game.poll() is None and win.game.terminate())
while win.running() and len(bouts) < opt.bouts:
    last_seen, seen = seen, time.time()
    a = win.picture()
    start = eyes.start_button(a)
    tap_line = eyes.tap_message(a)
    # the end message comes once the health display has gone
    end = eyes.end_message(a) if start is None and not eyes.health_display(a) else None
    # the level-3 boxer's pale head has no hair to tell it by, and the crowd holds patches of that hair colour
    h = eyes.head_circle(a, head, lowest=level == 2) or (eyes.own_head(a) if level == 1 else None)
    if h is not None:
        # a ring far from the last one, seen once, is more likely the ropes than the boxer having moved there
        if head is None or np.hypot(h[0] - head[0], h[1] - head[1]) < 120 or jumped_at is not None and seen - jumped_at > 0.3:
            head, jumped_at = h, None
        elif jumped_at is None:
            jumped_at = seen
    if level == 3:
        # The level-3 boxer turns side-on and the camera swings round. Its bar floats over its head whichever way it
        # turns; where the bar does not show, its black hair or the top of its skin: the guess nearest to the last place
        # is taken, one far from it only once it has held for a while (the eye follows the head rather than jumping to
        # the next black-haired spectator).
        o = eyes.opponent_under_bar(a)
        found = eyes.opponent_hair(a, head) if o is None else []
        near = min(found, key=lambda k: np.hypot(k[0] - opp[0], k[1] - opp[1])) if found and opp is not None else None
        if o is not None:
            opp_leap = None
        elif near is not None and np.hypot(near[0] - opp[0], near[1] - opp[1]) < OPP_STEP:
            o, opp_leap = near, None
        elif found:
            if opp_leap is not None:
                again = min(found, key=lambda k: np.hypot(k[0] - opp_leap[0][0], k[1] - opp_leap[0][1]))
                if np.hypot(again[0] - opp_leap[0][0], again[1] - opp_leap[0][1]) < OPP_STEP:
                    if seen - opp_leap[1] > 0.3 or opp is None:
                        o, opp_leap = again, None
                    else:
                        opp_leap = (again, opp_leap[1])
                else:
                    opp_leap = (found[0], seen)
            else:
                # at the start the camera stands behind the own boxer, the opponent straight up the screen from it
                first = head is not None and opp is None
                opp_leap = (min(found, key=lambda k: np.hypot(k[0] - head[0], k[1] - head[1] + 230)) if first else found[0], seen)
    else:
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
        plan_at, last_counter, prev, opp_hp, own_hp, near_since, anchor = seen + 0.3, 0.0, None, None, None, None, None
        gloves = [Guard(), Guard()]
        head = opp = opp_leap = held_check = None
        first_hold = True
        recent, out_for, off_for = [], 0, 0
        say('fight', 'level', level)
    if mode != 'fight' or head is None or opp is None or off_for >= 3:
        finger.tick()
        continue

    d = toward(head, opp)
    now = time.time()
    marks = eyes.blow_marks(a, prev, head, opp)
    prev = a
    hp = eyes.opponent_health(a)
    mine = eyes.own_health(a)
    if hp is not None and (opp_hp is None or abs(hp - opp_hp) > 3):
        if opp_hp is not None and hp < opp_hp - 3:
            say('opponent bar', opp_hp, '->', hp, 'last counter %.2f s ago' % (seen - last_counter) if last_counter else '')
        opp_hp = hp
    if mine is not None and (own_hp is None or abs(mine - own_hp) > 3):
        if own_hp is not None and mine < own_hp - 3:
            say('own bar', own_hp, '->', mine)
        own_hp = mine
    if held_check is not None and now >= held_check and plan == 'hold' and h is not None and head is h:
        # a touch made before the fight had begun is no drag of the head: the circle stayed where it was touched
        # instead of following the finger back
        held_check = None
        if np.hypot(head[0] - held_to[0], head[1] - held_to[1]) > np.hypot(head[0] - anchor[0], head[1] - anchor[1]):
            plan, plan_at = None, now
            say('the circle did not follow: touching it again', 'circle', tuple(int(v) for v in head), 'touched', tuple(int(v) for v in anchor))
    if plan is None and head[1] > 300 and (level != 3 or eyes.health_display(a)):
        # the head pulled back out of reach, held there: the boxer guards and keeps its distance by itself
        if now >= plan_at:
            anchor = np.array(head, float)
            if level == 3 and first_hold:
                d = np.array([0.0, -1.0])  # the bout starts with the opponent straight up the screen
            held_to = anchor - d * min(BACK, 1.0) * R  # the range circle's edge stops the head
            finger.lift(); time.sleep(0.05); finger.press(anchor); finger.stroke(at(anchor, d, -BACK, 0), STROKE)
            check = first_hold
            plan, plan_at, held_check = 'hold', now + STROKE, now + STROKE + 0.5 if check else None
            say('pull back', 'head', tuple(int(v) for v in head), 'opp', tuple(int(v) for v in opp))
    elif level == 2:
        # the thrower's hands never hurt, only what it throws: blows one after another, the guard held between them
        # not before the first touch has been seen to hold the head: a touch during the walk-in holds nothing, and a
        # finger that never took hold of the head neither guards against what is thrown nor lands a blow
        if plan == 'hold' and now >= plan_at and held_check is None and seen - last_counter > THROWER_EVERY:
            plan, plan_at, plan_side = 'counter', now, 0
    else:
        # the opponent's blow seen to have come and gone by the own head: a miss, a blow on the guard or a hit
        streak, guard, hot = marks
        came = streak >= STREAK_PX or guard >= GUARD_PX or hot >= HOT_PX
        if came and plan == 'hold' and seen - last_counter > OWN_MARKS and seen - fight_since > 0.8:
            plan, plan_at = 'counter', reaction(seen)
            # away from the streak's side: the glove that missed is there
            plan_side = 1
            say('blow seen', 'streak', streak, 'guard', guard, 'hot', hot)
    if plan == 'counter' and now >= plan_at and level == 2:
        # the thrower's level keeps its camera: the strokes go from the place first pressed, which stays where it was
        d = toward(head, opp)
        finger.stroke(at(anchor, d, PUSH, SIDE * plan_side), COUNTER_STROKE)
        plan, plan_at, last_counter = 'pushed', now + COUNTER_STROKE + COUNTER_HOLD, now
        say('counter')
    elif plan == 'counter' and now >= plan_at and not finger.path:
        # The held finger stays where it was pressed while the camera swings round, and the line to the opponent on the
        # screen turns: the push goes from where the finger is now, along the line as it is now, by as much as takes the
        # head from its held place behind to the front of the range circle. Only a finger that has wandered off the
        # picture touches the head circle afresh first, and only when the circle was seen in this very grab.
        d = toward(head, opp)
        if h is not None and head is h and not (20 < finger.p[0] < eyes.W - 20 and 20 < finger.p[1] < eyes.H - 20):
            say('touch again', 'finger was at', tuple(int(v) for v in finger.p))
            finger.lift(); time.sleep(0.05)
            finger.press(head)
        push = d * (BACK + PUSH) * R + np.array([-d[1], d[0]]) * SIDE * plan_side * R + np.random.normal(0, 2, 2)
        to = np.clip(finger.p + push, (-150, -25), (eyes.W + 150, eyes.H + 25))  # the X screen around the window ends there
        pushed = to - finger.p
        finger.stroke(to, COUNTER_STROKE)
        plan, plan_at, last_counter, first_hold = 'pushed', now + COUNTER_STROKE + COUNTER_HOLD, now, False
        say('counter', 'head', tuple(int(v) for v in head), 'opp', tuple(int(v) for v in opp), 'finger', tuple(int(v) for v in finger.p), 'to', tuple(int(v) for v in to))
    if plan == 'pushed' and now >= plan_at and level == 2:
        finger.stroke(at(anchor, toward(head, opp), -BACK, 0), STROKE)
        plan, plan_at = 'hold', now + STROKE
    elif plan == 'pushed' and now >= plan_at:
        # back by just as much: the head returns to its held place behind
        finger.stroke(finger.p - pushed + np.random.normal(0, 2, 2), STROKE)
        plan, plan_at = 'hold', now + STROKE
    finger.tick()
won = sum(1 for _, r in bouts if r == 'win')
for lv in (1, 2, 3):
    mine = [r for l, r in bouts if l == lv]
    if mine:
        say('level', lv, 'played', len(mine), 'won', mine.count('win'), 'unread', mine.count('unread'))
say('done', len(bouts), 'bouts', won, 'won')
print(' '.join('%d:%s' % b for b in bouts))
win.close()
