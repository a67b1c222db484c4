"""The game in its window, seen and touched from outside: the X pointer through XTest and the picture through a screen
grab. Nothing else comes from the game: it runs without --trace, and its standard output and error go nowhere."""
import ctypes, os, subprocess, time
import numpy as np
from PIL import ImageGrab

GAME = os.path.join(os.path.dirname(__file__), '..', '..', 'app', 'bin', 'Release', 'net10.0', 'Korvel')


class Window:
    """A game process in a window on DISPLAY, its phone picture found on the screen."""

    def __init__(self, out, args):
        self.display = os.environ.get('DISPLAY', ':0')
        self.out = out
        os.makedirs(out, exist_ok=True)
        self.x11 = ctypes.CDLL('libX11.so.6')
        self.xt = ctypes.CDLL('libXtst.so.6')
        self.x11.XOpenDisplay.restype = ctypes.c_void_p
        self.dpy = ctypes.c_void_p(self.x11.XOpenDisplay(self.display.encode()))
        if not self.dpy:
            raise SystemExit('cannot open display ' + self.display)
        # a settings file of its own: windows run side by side keep their own place and size; the runtime's
        # diagnostics channel off, else every window leaves a listening socket in the temporary folder
        env = dict(os.environ, XDG_CONFIG_HOME=os.path.abspath(os.path.join(out, 'config')), DOTNET_EnableDiagnostics='0')
        # HAND_TRACE=FILE keeps the game's trace in FILE for a person checking the player's log against it afterwards;
        # the player itself never opens it
        trace = os.environ.get('HAND_TRACE')
        sink = open(trace, 'w') if trace else subprocess.DEVNULL
        self.game = subprocess.Popen([GAME] + args + (['--trace'] if trace else []), stdout=sink,
                                     stderr=subprocess.DEVNULL, env=env)
        # the window may open at one size and place and then move: wait until it has stood still for half a second
        geometry, still = None, 0
        for _ in range(200):
            time.sleep(0.1)
            now = self._geometry()
            still = still + 1 if now and now == geometry else 0
            geometry = now
            if still >= 5 and geometry[2] >= 540 and geometry[3] >= 960:
                break
        else:
            raise SystemExit('no game window of the phone picture\'s size appeared')
        x, y, w, h = geometry
        # the phone picture (540 x 960) sits in the middle of the window
        self.x0, self.y0 = x + (w - 540) // 2, y + (h - 960) // 2
        time.sleep(1)

    def _geometry(self):
        r = subprocess.run(['xdotool', 'search', '--name', '^Korvel$', 'getwindowgeometry', '--shell'],
                           capture_output=True, text=True)
        v = dict(l.split('=') for l in r.stdout.split() if '=' in l)
        return (int(v['X']), int(v['Y']), int(v['WIDTH']), int(v['HEIGHT'])) if 'X' in v else None

    def move(self, p):
        self.xt.XTestFakeMotionEvent(self.dpy, -1, int(p[0] + self.x0), int(p[1] + self.y0), 0)
        self.x11.XFlush(self.dpy)

    def button(self, down):
        self.xt.XTestFakeButtonEvent(self.dpy, 1, 1 if down else 0, 0)
        self.x11.XFlush(self.dpy)

    def tap(self, p):
        self.move(p); time.sleep(0.05); self.button(True); time.sleep(0.08); self.button(False)

    def grab(self):
        return ImageGrab.grab(bbox=(self.x0, self.y0, self.x0 + 540, self.y0 + 960), xdisplay=self.display)

    def picture(self):
        return np.array(self.grab().convert('RGB'))

    def running(self):
        return self.game.poll() is None

    def close(self):
        self.button(False)
        time.sleep(1)
        self.game.terminate()
