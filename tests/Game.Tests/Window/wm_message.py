#!/usr/bin/env python3
"""What a desktop's window manager sends an X window.

  wm_message.py ping WINDOW [SECONDS]   the ping (_NET_WM_PING) a window manager sends to find windows that
                                        no longer answer; exit 0 when it answered in time, 1 when not
  wm_message.py close WINDOW            the close button's request (WM_DELETE_WINDOW)

Exit 2 without a display."""
import ctypes
import ctypes.util
import sys
import time

x11 = ctypes.cdll.LoadLibrary(ctypes.util.find_library("X11") or "libX11.so.6")


class ClientMessage(ctypes.Structure):
    _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int),
                ("display", ctypes.c_void_p), ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong),
                ("format", ctypes.c_int), ("l", ctypes.c_long * 5)]


class Event(ctypes.Union):
    _fields_ = [("type", ctypes.c_int), ("xclient", ClientMessage), ("pad", ctypes.c_long * 24)]


CLIENT_MESSAGE = 33
SUBSTRUCTURE_NOTIFY = 1 << 19

x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XDefaultRootWindow.restype = ctypes.c_ulong
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x11.XInternAtom.restype = ctypes.c_ulong
x11.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
x11.XSelectInput.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_long]
x11.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.POINTER(Event)]
x11.XFlush.argtypes = [ctypes.c_void_p]
x11.XPending.argtypes = [ctypes.c_void_p]
x11.XNextEvent.argtypes = [ctypes.c_void_p, ctypes.POINTER(Event)]

display = x11.XOpenDisplay(None)
if not display:
    print("no display")
    sys.exit(2)
mode = sys.argv[1]
window = int(sys.argv[2], 0)
seconds = float(sys.argv[3]) if len(sys.argv) > 3 else 3.0
root = x11.XDefaultRootWindow(display)
protocols = x11.XInternAtom(display, b"WM_PROTOCOLS", 0)
ping = x11.XInternAtom(display, b"_NET_WM_PING", 0)
if mode == "close":
    event = Event()
    event.xclient.type = CLIENT_MESSAGE
    event.xclient.window = window
    event.xclient.message_type = protocols
    event.xclient.format = 32
    event.xclient.l[0] = x11.XInternAtom(display, b"WM_DELETE_WINDOW", 0)
    event.xclient.l[1] = 0
    x11.XSendEvent(display, window, 0, 0, ctypes.byref(event))
    x11.XFlush(display)
    sys.exit(0)
# The window answers by sending the message back to the root window.
x11.XSelectInput(display, root, SUBSTRUCTURE_NOTIFY)
event = Event()
event.xclient.type = CLIENT_MESSAGE
event.xclient.window = window
event.xclient.message_type = protocols
event.xclient.format = 32
event.xclient.l[0] = ping
event.xclient.l[1] = 4711  # the time stamp the answer carries back
event.xclient.l[2] = window
x11.XSendEvent(display, window, 0, 0, ctypes.byref(event))
x11.XFlush(display)
deadline = time.monotonic() + seconds
while time.monotonic() < deadline:
    while x11.XPending(display):
        answer = Event()
        x11.XNextEvent(display, ctypes.byref(answer))
        m = answer.xclient
        if answer.type == CLIENT_MESSAGE and m.message_type == protocols and m.l[0] == ping and m.l[1] == 4711 and m.l[2] == window:
            print("answered")
            sys.exit(0)
    time.sleep(0.02)
print("no answer")
sys.exit(1)
