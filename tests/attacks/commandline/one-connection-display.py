#!/usr/bin/env python3
"""A display that answers once and is gone: it forwards the first X connection to a real
server and then stops listening, as a display that goes away right after the game's check.
Usage: one-connection-display.py REAL_DISPLAY_NUMBER FAKE_DISPLAY_NUMBER"""
import os, socket, sys, threading

real, fake = sys.argv[1], sys.argv[2]
path = f"/tmp/.X11-unix/X{fake}"
if os.path.exists(path):
    os.unlink(path)
listener = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
listener.bind(path)
listener.listen(1)
print("ready", flush=True)
client, _ = listener.accept()
listener.close()
os.unlink(path)
server = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
server.connect(f"/tmp/.X11-unix/X{real}")

def pump(a, b):
    try:
        while data := a.recv(65536):
            b.sendall(data)
    except OSError:
        pass
    for s in (a, b):
        try:
            s.shutdown(socket.SHUT_RDWR)
        except OSError:
            pass

threads = [threading.Thread(target=pump, args=p) for p in ((client, server), (server, client))]
for t in threads:
    t.start()
for t in threads:
    t.join()
