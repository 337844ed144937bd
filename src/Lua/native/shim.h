/* What the shim's C files share. */
#ifndef SHIM_H
#define SHIM_H

#include <lua.h>

/*
 * Runs the static host function at target on L's current stack as if Lua had called it, and raises its
 * failure (with the position of the calling script line) once back in plain C. Returns its result count.
 */
int shim_run_static(lua_State *L, void *target);

#endif
