"""What a player's eyes take from the game's picture (the 540 x 960 phone screen, top-left origin): where the head circle
over the own boxer's head is, and where the opponent's head is."""
import numpy as np

W, H = 540, 960
RING_R = 49.0  # the head circle's radius on this screen, in pixels


def _erode(m, k):
    # a pixel stays where the whole k x k square around it is set (through an integral image)
    c = np.pad(m.astype(np.int32), ((1, 0), (1, 0))).cumsum(0).cumsum(1)
    h, w = m.shape
    r = k // 2
    y0 = np.clip(np.arange(h) - r, 0, h); y1 = np.clip(np.arange(h) + r + 1, 0, h)
    x0 = np.clip(np.arange(w) - r, 0, w); x1 = np.clip(np.arange(w) + r + 1, 0, w)
    s = c[y1][:, x1] - c[y0][:, x1] - c[y1][:, x0] + c[y0][:, x0]
    return s >= k * k


def _channels(a):
    return a[..., 0].astype(int), a[..., 1].astype(int), a[..., 2].astype(int)


def own_head(a):
    """The own boxer's hair, the largest patch of it: that boxer stands nearest to the camera. None where none shows."""
    r, g, b = _channels(a[::2, ::2])
    m = (r > 55) & (r < 135) & (g > 40) & (g < 100) & (b > 30) & (b < 80) & (r - b > 12) & (r - b < 60) & (r >= g) & (g >= b)
    m[:80, :] = False  # the crowd
    ys, xs = np.nonzero(_erode(m, 4))
    ys, xs = ys * 2, xs * 2
    if len(xs) < 15:
        return None
    cells = np.zeros((H // 40 + 1, W // 40 + 1), int)
    np.add.at(cells, (ys // 40, xs // 40), 1)
    cy, cx = np.unravel_index(cells.argmax(), cells.shape)
    k = (abs(xs - (cx * 40 + 20)) < 60) & (abs(ys - (cy * 40 + 20)) < 60)
    return float(xs[k].mean()), float(ys[k].mean())


def _cells(m, size, least):
    """The mask in a grid of size x size cells: a cell is set where at least `least` of its pixels are."""
    h, w = m.shape
    return m[:h - h % size, :w - w % size].reshape(h // size, size, w // size, size).sum((1, 3)) >= least


def _biggest(cells, least):
    """The largest component of the set cells, or None where there is none of at least `least` cells."""
    parts = _components(cells)
    best = max(parts, key=len) if parts else None
    return best if best is not None and len(best) >= least else None


def _components(cells):
    """4-connected components of the set cells of a small grid, as lists of (row, column)."""
    seen = np.zeros(cells.shape, bool)
    found = []
    for r0, c0 in zip(*np.nonzero(cells)):
        if seen[r0, c0]:
            continue
        todo, part = [(r0, c0)], []
        seen[r0, c0] = True
        while todo:
            r, c = todo.pop()
            part.append((r, c))
            for rr, cc in ((r + 1, c), (r - 1, c), (r, c + 1), (r, c - 1)):
                if 0 <= rr < cells.shape[0] and 0 <= cc < cells.shape[1] and cells[rr, cc] and not seen[rr, cc]:
                    seen[rr, cc] = True
                    todo.append((rr, cc))
        found.append(part)
    return found


def opponent_head(a, own, anywhere=False):
    """The top of the largest patch of skin above the own head: the opponent's head and body are nearer to the camera, so
    larger, than any spectator's, and the own arms are cut off at the own head. Where the own boxer's skin is of
    another kind (anywhere), the opponent may stand on any side of it as the camera swings round."""
    r, g, b = _channels(a[::2, ::2])
    m = (r > 200) & (g > 160) & (g < 230) & (b > 115) & (b < 190) & (r - g > 8) & (r - g < 50) & (g - b > 25) & (g - b < 70)
    m = _erode(m, 3)
    m[:40, :] = False  # the back rows of the crowd
    if own is not None and not anywhere:
        m[int(own[1] / 2) - 25:, :] = False
    elif own is not None:
        # a pale own boxer (level 3) is no skin of this kind: only the own head's own patch is left out
        oy, ox = int(own[1] / 2), int(own[0] / 2)
        m[max(0, oy - 30):oy + 30, max(0, ox - 30):ox + 30] = False
    # 10 x 10 cells (20 px on the picture) with some skin in them
    best = _biggest(_cells(m, 10, 8), 4)
    if best is None:
        return None
    top = min(rc[0] for rc in best)
    cols = [rc[1] for rc in best if rc[0] <= top + 2]
    # the head may stand apart from the body (a beard, the gloves in front): the topmost skin just above it
    x0, x1 = min(cols) * 10 - 10, max(cols) * 10 + 20
    y0 = max(0, top * 10 - 60)
    band = m[y0:top * 10 + 10, max(0, x0):x1]
    rows = np.nonzero(band.sum(1) > 5)[0]
    y = y0 + (rows[0] if len(rows) else 0)
    ys, xs = np.nonzero(m[y:y + 25, max(0, x0):x1])
    if len(xs) == 0:
        return None
    return float((xs.mean() + max(0, x0)) * 2), float((y + ys.mean()) * 2)


def _ring_mask(a):
    r, g, b = _channels(a)
    # the circle's own yellow; the floor's yellow disc is paler and greener
    return (r > 232) & (g > 195) & (g < 222) & (b > 50) & (b < 110)


def _fit_ring(a, near):
    """A least-squares circle through the ring's pixels near a guess, refitted on those lying on it: part of the ring may
    be faded over the opponent, and other yellow (the finger's handle, a boxer's crest, the floor's disc behind the head)
    may stand inside or beside it."""
    x0, y0 = max(0, int(near[0]) - 100), max(0, int(near[1]) - 100)
    ys, xs = np.nonzero(_ring_mask(a[y0:y0 + 200, x0:x0 + 200]))
    if len(xs) < 80:
        return None
    xs = xs + x0; ys = ys + y0
    cx, cy, rad = float(near[0]), float(near[1]), RING_R
    for band in (9, 6, 4):
        on = abs(np.hypot(xs - cx, ys - cy) - rad) < band
        if on.sum() < 80:
            return None
        px, py = xs[on], ys[on]
        A = np.c_[2 * px, 2 * py, np.ones(len(px))]
        c, *_ = np.linalg.lstsq(A, px * px + py * py, rcond=None)
        cx, cy = c[0], c[1]
        rad = np.sqrt(max(0.0, c[2] + cx * cx + cy * cy))
        if not (40 < rad < 58):
            return None
    on = abs(np.hypot(xs - cx, ys - cy) - rad) < 4
    # the ring goes most of the way round: an arc of the floor's disc or the ropes does not
    turns = np.unique((np.degrees(np.arctan2(ys[on] - cy, xs[on] - cx)) // 15).astype(int))
    if len(turns) < 14:
        return None
    # and a filled disc or a belt is no ring: little of that yellow lies well inside it
    inner = np.hypot(xs - cx, ys - cy) < rad - 12
    if inner.sum() > on.sum():
        return None
    return float(cx), float(cy)


def head_circle(a, near=None, lowest=False):
    """The head circle's centre, or None while it cannot be told (faded over the opponent, or under the finger). Of the
    rings that fit, the one nearest to where it was last seen (near) is taken: the ropes' yellow can make a ring too."""
    m = _ring_mask(a[::2, ::2]).astype(float)
    h, w = m.shape
    yy, xx = np.mgrid[-30:31, -30:31]
    d = np.hypot(yy, xx)
    rr = RING_R / 2
    k = np.where(abs(d - rr) < 2.0, 1.0, 0.0)
    inside = d < rr - 5
    k[inside] = -k.sum() / inside.sum()  # yellow shorts and belts are filled: what is yellow inside counts against
    K = np.zeros((h, w)); K[:61, :61] = k; K = np.roll(K, (-30, -30), (0, 1))
    score = np.real(np.fft.ifft2(np.fft.fft2(m) * np.conj(np.fft.fft2(K))))
    rings = []
    for _ in range(4):
        y, x = np.unravel_index(score.argmax(), score.shape)
        if score[y, x] < 15:
            break
        found = _fit_ring(a, (x * 2.0, y * 2.0))
        # most of the circle lies on the screen (the fit needs most of the way round): the boxer leaning back at the
        # screen's edge takes it partly off
        if found and 10 < found[0] < W - 10 and RING_R < found[1] < H - RING_R:
            rings.append(found)
        score[max(0, y - 15):y + 15, max(0, x - 15):x + 15] = -1e9
    if not rings:
        return None
    if lowest:
        # the own boxer stands nearer to the camera than the one it faces, so lower on the screen
        return max(rings, key=lambda r: r[1])
    if near is None:
        return rings[0]
    return min(rings, key=lambda r: np.hypot(r[0] - near[0], r[1] - near[1]))


def _dark(a):
    r, g, b = _channels(a)
    return (np.maximum(np.maximum(r, g), b) < 50) & (abs(r - b) < 20)


def _yellow(a):
    r, g, b = _channels(a)
    return (r > 190) & (g > 150) & (b < 90) & (r - b > 120)


def _magenta(a):
    r, g, b = _channels(a)
    return (r > 170) & (b > 150) & (g < 110) & (r - g > 90)


def opponent_gloves(a, opp, colour='dark'):
    """The opponent's two gloves (dark on level 1, magenta on level 3) in the guard before its face, above its belt: for each side of the head (left,
    right on the screen) the centre of the dark pixels there and their count, or None where that side shows none."""
    if opp is None:
        return None
    hx, hy = int(opp[0]), int(opp[1])
    x0, x1 = max(0, hx - 60), min(W, hx + 60)
    y0, y1 = max(0, hy - 30), min(H, hy + 110)
    box = a[y0:y1, x0:x1]
    dark = _dark(box) if colour == 'dark' else _magenta(box)
    # the shorts: everything from the belt down
    yel = _yellow(box[:, max(0, hx - x0 - 50):hx - x0 + 50]).sum(1)
    rows = np.nonzero(yel[30 + 30:] >= 12)[0]
    if len(rows):
        dark[30 + 30 + rows[0]:, :] = False
    dark = _erode(dark, 3)
    found = []
    for side in (slice(0, hx - x0), slice(hx - x0, x1 - x0)):
        ys, xs = np.nonzero(dark[:, side])
        if len(xs) < 25:
            found.append(None)
            continue
        off = side.start
        found.append((float(xs.mean() + off + x0), float(ys.mean() + y0), int(len(xs))))
    return found


def _type(a):
    """White type with a dark outline: white pixels with a dark one a few pixels away (a white floor or rope has none)."""
    white = a.min(2) > 235
    dark = a.max(2) < 90
    near = np.zeros_like(dark)
    for dy, dx in ((3, 0), (-3, 0), (0, 3), (0, -3)):
        near |= np.roll(dark, (dy, dx), (0, 1))
    return white & near


def _line_of_type(t, least, tallest):
    """True where the outlined white type of a band reads as one centred line of text: enough of it, in rows no taller
    than a line, around the screen's middle (a white-skinned boxer by the ropes is neither)."""
    if int(t.sum()) < least:
        return False
    rows = np.nonzero(t.sum(1) > 2)[0]
    xs = np.nonzero(t)[1]
    return len(rows) > 0 and rows[-1] - rows[0] <= tallest and abs(xs.mean() - t.shape[1] / 2) < 30


def end_message(a):
    """'win' or 'lose' while the end message ("You win." / "You lose.") and the "Tap to ..." line under it show, else
    None: a large line of outlined white type across the middle and a smaller one below it. A lost bout is shown in
    grey."""
    if not tap_message(a):
        return None
    # after the last level the win is a taller line with three lines of thanks under it, the "Tap to ..." line lower
    last = _tap_line(a[850:910])
    if not (_line_of_type(_type(a[570:660, 40:500]), 400, 55) or last and _line_of_type(_type(a[584:670, 40:500]), 400, 85)):
        return None
    r, g, b = a[::8, ::8, 0].astype(int), a[::8, ::8, 1].astype(int), a[::8, ::8, 2].astype(int)
    colour = (np.maximum(np.maximum(r, g), b) - np.minimum(np.minimum(r, g), b)) > 40
    return 'win' if colour.mean() > 0.05 else 'lose'


def start_button(a):
    """The START button's centre on the title, or None: a wide block of the button's yellow, square across the middle of
    the screen in the lower third."""
    band = a[680:820].astype(int)
    m = (abs(band[..., 0] - 255) < 14) & (abs(band[..., 1] - 204) < 14) & (abs(band[..., 2] - 51) < 30)
    inside = m[:, 140:400].sum(1)
    outside = m[:, :90].sum(1) + m[:, 450:].sum(1)
    rows = np.nonzero((inside > 170) & (outside < 10))[0]
    if len(rows) < 30:
        return None
    ys, xs = np.nonzero(m[rows[0]:rows[-1] + 1, 90:450])
    return float(xs.mean() + 90), float(ys.mean() + rows[0] + 680)


def _tap_line(band):
    t = _type(band[:, 40:500])
    return int(t.sum()) > 150 and int((t.sum(0) > 0).sum()) > 80


def tap_message(a):
    """True while a "Tap to ..." line shows under the end message: outlined white type in the band below it (lower
    after the last level, under the thanks)."""
    return _tap_line(a[735:800]) or _tap_line(a[850:910])


def thrower(a):
    """The thrower's head, under its orange cap: the largest patch of the cap's colour below the back rows of the crowd.
    None where it does not show."""
    r, g, b = _channels(a[::2, ::2])
    m = (abs(r - 220) < 28) & (abs(g - 88) < 25) & (abs(b - 48) < 25)
    m[:20, :] = False
    m = _erode(m, 2)
    best = _biggest(_cells(m, 5, 6), 3)
    if best is None:
        return None
    ys = np.array([p[0] for p in best]); xs = np.array([p[1] for p in best])
    # the face is under the cap's peak
    return float(xs.mean() * 10 + 5), float(ys.max() * 10 + 15)


def _runs(m, least):
    """(row, start, length) of the longest horizontal run of set pixels in each row that has one of at least `least`."""
    found = []
    for y in np.nonzero(m.sum(1) >= least)[0]:
        row = np.concatenate(([0], m[y].astype(np.int8), [0]))
        d = np.diff(row)
        starts, ends = np.nonzero(d == 1)[0], np.nonzero(d == -1)[0]
        k = int(np.argmax(ends - starts))
        if ends[k] - starts[k] >= least:
            found.append((int(y), int(starts[k]), int(ends[k] - starts[k])))
    return found


def _strip(runs, rows, near, span):
    """The widest run that has between rows[0] and rows[1] runs of its place and width (within 2 and 3 px) no farther
    than `near` rows from it, all within `span` rows: (x, top, width) of that strip, or None."""
    for y, x, w in sorted(runs, key=lambda t: -t[2]):
        same = [t for t in runs if abs(t[1] - x) <= 2 and abs(t[2] - w) <= 3 and abs(t[0] - y) <= near]
        if rows[0] <= len(same) <= rows[1] and max(t[0] for t in same) - min(t[0] for t in same) <= span:
            return float(x), float(min(t[0] for t in same)), float(w)
    return None


def own_bar(a):
    """The own health bar's fill: (x, y, width) of its green, or None while no bar shows (before the fight, after it)."""
    r, g, b = _channels(a)
    m = (g > 170) & (g - r > 60) & (g - b > 60)
    # a bar is a thin strip: a few rows of one run each, at the same place and width (a green shirt is taller)
    return _strip(_runs(m, 12), rows=(3, 14), near=16, span=14)


def health_display(a):
    """True while the health display in the top band shows (the fight is on): the own bar's green on the left or the
    opponent's pink on the right, a thick strip of either."""
    r, g, b = _channels(a[20:90])
    green = (g > 150) & (g - r > 40) & (g - b > 60)
    pink = (r > 190) & (b > 140) & (r - g > 80)
    return int((green[:, :270].sum(1) >= 15).sum()) >= 10 or int((pink[:, 270:].sum(1) >= 15).sum()) >= 10


def blow_marks(a, prev, own, opp):
    """What a blow left on the stage since the grab before (prev): (streak, guard, hot) counts of new pixels of each
    kind of mark. A miss leaves pure white speed lines with dark rims along the glove's path (anywhere between the two
    boxers: a head pulled back is far from it); a blow on the own guard a pale blue flash and a clean hit on the own head
    a warm white-hot flash, both counted only by the own head (nearer to it than to the opponent's)."""
    if own is None or prev is None:
        return 0, 0, 0
    x0, x1, y0, y1 = 0, W, 150, 720
    if x1 - x0 < 10 or y1 - y0 < 10:
        return 0, 0, 0
    now, was = a[y0:y1, x0:x1].astype(int), prev[y0:y1, x0:x1].astype(int)
    white = now.min(2) >= 250
    rim = (abs(now[..., 0] - 41) < 14) & (abs(now[..., 1] - 46) < 14) & (abs(now[..., 2] - 61) < 14)
    near = np.zeros_like(rim)
    for dy, dx in ((2, 0), (-2, 0), (0, 2), (0, -2), (4, 0), (-4, 0), (0, 4), (0, -4)):
        near |= np.roll(rim, (dy, dx), (0, 1))
    fresh = np.abs(now - was).sum(2) > 60
    streak = white & near & fresh
    blue = (abs(now[..., 0] - 153) < 30) & (abs(now[..., 1] - 204) < 30) & (now[..., 2] > 235) & fresh
    # the glints' blue is purer than the ropes' (60, 143, 229)
    glint = (now[..., 0] < 60) & (abs(now[..., 1] - 128) < 20) & (now[..., 2] >= 245) & fresh
    # the flash runs from (255, 247, 204) to (255, 153, 38): its blue falls with its green along that line
    g, b = now[..., 1], now[..., 2]
    hot = (now[..., 0] >= 248) & (g > 145) & (abs(b - (38 + 1.77 * (g - 153))) < 22) & fresh
    # the own yellow disc on the floor is warm too, but not new from one grab to the next where it stands
    ys, xs = np.mgrid[y0:y1, x0:x1]
    own_d = np.hypot(xs - own[0], ys - own[1])
    mine = (own_d < 120) & (own_d < (np.hypot(xs - opp[0], ys - opp[1]) if opp is not None else 1e9))
    return int(streak.sum()), int(((blue | glint) & mine).sum()), int((hot & mine).sum())


def opponent_health(a):
    """The opponent's bar in the top band: the width in pixels of its magenta fill, or None while it does not show."""
    band = a[30:75, 290:530].astype(int)
    m = (band[..., 0] > 200) & (band[..., 2] > 170) & (band[..., 1] < 130) & (band[..., 0] - band[..., 1] > 100)
    cols = m.sum(0) >= 4
    if cols.sum() < 3:
        return None
    return int(cols.sum())


def own_health(a):
    """The own bar in the top band: the width in pixels of its lime fill, or None while it does not show."""
    band = a[30:75, 10:250].astype(int)
    m = (band[..., 1] > 200) & (band[..., 0] > 110) & (band[..., 0] < 200) & (band[..., 2] < 110)
    cols = m.sum(0) >= 4
    if cols.sum() < 3:
        return None
    return int(cols.sum())


def opponent_float_bar(a):
    """The opponent's bar floating over its head, outside the top band: (left, top, width) of its fill, two bands of
    magenta (255, 109, 224) over (255, 77, 217) a dozen rows tall, or None. The fill shrinks toward the bar's left end as
    the opponent loses health."""
    r, g, b = _channels(a)
    m = (r >= 248) & (g >= 65) & (g <= 120) & (b >= 205) & (b <= 235)
    m[40:68, 280:] = False  # the top band's own bar
    return _strip(_runs(m, 6), rows=(9, 16), near=14, span=15)


def opponent_under_bar(a):
    """The opponent's head read from the bar over it: under the bar's middle (a full bar is 192 pixels wide, filled from
    its left end), where its block of black hair is, if one shows there. None while the bar does not show."""
    bar = opponent_float_bar(a)
    if bar is None:
        return None
    x, y, _ = bar
    if x < 3:
        return None  # its left end is off the picture: where its middle is cannot be told
    mid = x + 96
    under = [k for k in _hair_blocks(a) if abs(k[0] - mid) < 70 and y + 10 < k[1] < y + 140]
    if under:
        k = max(under, key=lambda k: k[2])
        return k[0], k[1]
    return mid, y + 65


def _hair_blocks(a):
    """Blocks of hair-black (not the stands' deeper shadow) below the crowd's back rows, about as tall as they are wide:
    (x, y, size) of each, y a little below the block's middle, where the head's middle is."""
    r, g, b = _channels(a[::2, ::2])
    top = np.maximum(np.maximum(r, g), b)
    m = (top < 52) & (np.minimum(np.minimum(r, g), b) > 24) & (abs(r - b) < 9) & (abs(r - g) < 7)
    m[:30, :] = False
    m = _erode(m, 3)
    found = []
    for part in _components(_cells(m, 4, 8)):
        rows = np.array([p[0] for p in part]); cols = np.array([p[1] for p in part])
        tall, wide = rows.max() - rows.min() + 1, cols.max() - cols.min() + 1
        if len(part) < 5 or tall < 0.5 * wide or wide < 0.4 * tall:
            continue
        found.append((float((cols.mean() + 0.5) * 8), float((rows.mean() + 0.5) * 8 + tall * 8 * 0.3), len(part)))
    return found


def opponent_hair(a, own):
    """Where the opponent's head may be on level 3, best guess first: the blocks of black hair, the largest first (the
    hair stays a block on top of the head whichever way the boxer turns, but the crowd has black hair too, and against the
    stands the opponent's may merge with their shadow), then the top of the largest patch of its skin (right while it
    faces the camera, a shoulder or a raised arm while it stands side-on)."""
    found = [k[:2] for k in sorted(_hair_blocks(a), key=lambda k: -k[2]) if k[2] >= 6]
    skin = opponent_head(a, own, anywhere=True)
    if skin is not None:
        found.append(skin)
    return found
