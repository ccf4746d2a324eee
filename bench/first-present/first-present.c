// Preloaded into a program to time its start-up from the outside, the same way for any Raylib program under a
// software renderer: appends to $FIRST_PRESENT_OUT one line per picture put on a window of at least 64 × 64
// pixels, with the wall clock in nanoseconds. Opening the window puts one cleared picture; the program's first
// drawn frame is the next one.
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <time.h>
#include <X11/Xlib.h>
#include <X11/extensions/XShm.h>

static void *lookup(const char *lib, const char *name) {
  // The program loads the X libraries itself later (dlopen), so ask for them by name when none is next yet.
  void *f = dlsym(RTLD_NEXT, name);
  if (!f) f = dlsym(dlopen(lib, RTLD_NOW | RTLD_GLOBAL), name);
  return f;
}

static void note(Display *d, unsigned int w, unsigned int h) {
  // Cursors are put as small images; only windows count.
  if (w < 64 || h < 64) return;
  XSync(d, False);
  struct timespec t;
  clock_gettime(CLOCK_REALTIME, &t);
  const char *path = getenv("FIRST_PRESENT_OUT");
  FILE *f = path ? fopen(path, "a") : NULL;
  if (!f) return;
  fprintf(f, "%lld\n", (long long)t.tv_sec * 1000000000LL + t.tv_nsec);
  fclose(f);
}

int XPutImage(Display *d, Drawable w, GC gc, XImage *i, int sx, int sy, int dx, int dy, unsigned int wi, unsigned int h) {
  static int (*real)(Display *, Drawable, GC, XImage *, int, int, int, int, unsigned int, unsigned int);
  if (!real) real = lookup("libX11.so.6", "XPutImage");
  int r = real(d, w, gc, i, sx, sy, dx, dy, wi, h);
  note(d, wi, h);
  return r;
}

Bool XShmPutImage(Display *d, Drawable w, GC gc, XImage *i, int sx, int sy, int dx, int dy, unsigned int wi, unsigned int h, Bool e) {
  static Bool (*real)(Display *, Drawable, GC, XImage *, int, int, int, int, unsigned int, unsigned int, Bool);
  if (!real) real = lookup("libXext.so.6", "XShmPutImage");
  Bool r = real(d, w, gc, i, sx, sy, dx, dy, wi, h, e);
  note(d, wi, h);
  return r;
}
