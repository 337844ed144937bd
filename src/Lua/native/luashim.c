/*
 * The one native bridge between Lua 5.1 and the managed runtime.
 *
 * Lua reports errors with longjmp, which must never unwind a managed frame. So every host
 * function is a closure over shim_call_*: the managed side runs to completion, reports failure
 * by its return value, and only then, back in plain C, does the shim raise the Lua error.
 * Everything else here bundles several API calls into one native transition, or runs an
 * operation that may raise (metamethods, lua_next) under lua_pcall.
 */
#include <lua.h>
#include <lauxlib.h>
#include <lualib.h>
#include <math.h>
#include <string.h>

#include "shim.h"

/* Return codes of the managed dispatchers below zero. */
#define SHIM_ERROR (-1)    /* message on top of the stack */
#define SHIM_ARGERROR (-2) /* argument number, then the message, on top of the stack */

#define TRACEBACK_LEVELS 22

typedef int (*shim_dispatch)(lua_State *L, void *target);
typedef void (*shim_release)(lua_State *L, int index);

static shim_dispatch call_static;
static shim_dispatch call_delegate;
static shim_release release_object;

/* Addresses used as unique light-userdata keys. */
static char state_key;
static char object_tag;

/*
 * The userdata block of a host object: its slot in the state's object table (0 once released), the id of
 * the state that made it, and the process's cookie, which tells the block from other userdata of the
 * same size without a look at its metatable (reading objects is on the path of every bound call).
 */
typedef struct host_object {
  int index;
  int state;
  unsigned long long cookie;
} host_object;

static unsigned long long object_cookie;

void shim_init(shim_dispatch static_calls, shim_dispatch delegate_calls, shim_release release) {
  call_static = static_calls;
  call_delegate = delegate_calls;
  release_object = release;
  /* differs between runs with the address space layout; never 0, the content of a fresh block */
  object_cookie = ((unsigned long long)(size_t)&object_tag * 0x9E3779B97F4A7C15ULL) | 1ULL;
}

/* ---- host functions ---------------------------------------------------------------------- */

static int raise_failure(lua_State *L, int code) {
  if (code == SHIM_ARGERROR) {
    /* the message stays on the stack, so the pointer outlives luaL_argerror's formatting */
    int narg = (int)lua_tointeger(L, -2);
    return luaL_argerror(L, narg, lua_tostring(L, -1));
  }
  luaL_where(L, 1);
  lua_insert(L, -2);
  lua_concat(L, 2);
  return lua_error(L);
}

/* A result count above the stack top would hand Lua slots that hold no value. */
static int checked_results(lua_State *L, int n) {
  if (n >= 0 && n <= lua_gettop(L)) return n;
  if (n == SHIM_ERROR || n == SHIM_ARGERROR) return raise_failure(L, n);
  lua_pushfstring(L, "host function returned %d results with %d values on the stack", n, lua_gettop(L));
  return raise_failure(L, SHIM_ERROR);
}

int shim_run_static(lua_State *L, void *target) {
  return checked_results(L, call_static(L, target));
}

static int shim_call_static(lua_State *L) {
  return checked_results(L, call_static(L, lua_touserdata(L, lua_upvalueindex(1))));
}

static int shim_call_delegate(lua_State *L) {
  return checked_results(L, call_delegate(L, lua_touserdata(L, lua_upvalueindex(1))));
}

/* Pushes a host function; its own upvalues (nup values on top) follow the target pointer. */
void shim_pushfunction(lua_State *L, void *target, int nup, int is_delegate) {
  lua_pushlightuserdata(L, target);
  lua_insert(L, -(nup + 1));
  lua_pushcclosure(L, is_delegate ? shim_call_delegate : shim_call_static, nup + 1);
}

/* A bare C function, the baseline that host-function overhead is measured against. */
int shim_bench_increment(lua_State *L) {
  lua_pushnumber(L, lua_tonumber(L, 1) + 1);
  return 1;
}

/* ---- state identity ---------------------------------------------------------------------- */

void shim_setstateid(lua_State *L, int id) {
  lua_pushlightuserdata(L, &state_key);
  lua_pushinteger(L, id);
  lua_rawset(L, LUA_REGISTRYINDEX);
}

int shim_stateid(lua_State *L) {
  int id;
  lua_pushlightuserdata(L, &state_key);
  lua_rawget(L, LUA_REGISTRYINDEX);
  id = (int)lua_tointeger(L, -1);
  lua_pop(L, 1);
  return id;
}

/* ---- tracebacks -------------------------------------------------------------------------- */

/* Pushes "stack traceback:" and one line per level of co's stack, starting at level. */
static void push_traceback(lua_State *L, lua_State *co, int level) {
  lua_Debug ar;
  int shown = 0;
  lua_pushliteral(L, "stack traceback:");
  while (lua_getstack(co, level++, &ar)) {
    if (shown++ == TRACEBACK_LEVELS) {
      lua_pushliteral(L, "\n\t...");
      lua_concat(L, 2);
      break;
    }
    lua_getinfo(co, "Snl", &ar);
    if (ar.currentline > 0)
      lua_pushfstring(L, "\n\t%s:%d:", ar.short_src, ar.currentline);
    else
      lua_pushfstring(L, "\n\t%s:", ar.short_src);
    if (*ar.namewhat != '\0')
      lua_pushfstring(L, " in function '%s'", ar.name);
    else if (*ar.what == 'm')
      lua_pushliteral(L, " in main chunk");
    else if (*ar.what == 'C' || *ar.what == 't')
      lua_pushliteral(L, " ?");
    else
      lua_pushfstring(L, " in function <%s:%d>", ar.short_src, ar.linedefined);
    lua_concat(L, 3);
  }
}

/* Turns any error value into text, without calling script code. */
static void error_to_string(lua_State *L, int idx) {
  if (lua_type(L, idx) == LUA_TSTRING || lua_type(L, idx) == LUA_TNUMBER)
    lua_pushvalue(L, idx);
  else
    lua_pushfstring(L, "(error object is a %s value)", luaL_typename(L, idx));
}

/* Message handler of every call from the host: the message, a newline, the traceback. */
static int error_handler(lua_State *L) {
  error_to_string(L, 1);
  lua_pushliteral(L, "\n");
  push_traceback(L, L, 1);
  lua_concat(L, 3);
  return 1;
}

void shim_pusherrorhandler(lua_State *L) {
  lua_pushcfunction(L, error_handler);
}

/* Pushes the traceback of thread co (a failed or running routine) onto L. */
void shim_traceback(lua_State *L, lua_State *co, int level) {
  push_traceback(L, co, level);
}

/* Pushes the error value of a failed routine co, as text, onto L. */
void shim_threaderror(lua_State *L, lua_State *co) {
  error_to_string(co, -1);
  lua_xmove(co, L, 1);
}

/* ---- protected operations ---------------------------------------------------------------- */

static int p_openlibs(lua_State *L) {
  luaL_openlibs(L);
  return 0;
}

int shim_openlibs(lua_State *L) {
  lua_pushcfunction(L, p_openlibs);
  return lua_pcall(L, 0, 0, 0);
}

static int p_gettable(lua_State *L) {
  lua_gettable(L, 1);
  return 1;
}

/* t[k] with metamethods; t at idx, k on top. Replaces k by the value, or by the error message. */
int shim_gettable(lua_State *L, int idx) {
  int status;
  if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
  lua_pushcfunction(L, p_gettable);
  lua_pushvalue(L, idx);
  lua_pushvalue(L, -3);
  status = lua_pcall(L, 2, 1, 0);
  lua_remove(L, -2);
  return status;
}

static int p_settable(lua_State *L) {
  lua_settable(L, 1);
  return 0;
}

/* t[k] = v with metamethods; t at idx, k and v on top, both popped. An error leaves its message. */
int shim_settable(lua_State *L, int idx) {
  if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
  lua_pushcfunction(L, p_settable);
  lua_pushvalue(L, idx);
  lua_pushvalue(L, -4);
  lua_pushvalue(L, -4);
  if (lua_pcall(L, 3, 0, 0) != 0) {
    lua_replace(L, -3);
    lua_pop(L, 1);
    return 1;
  }
  lua_pop(L, 2);
  return 0;
}

static int p_getpath(lua_State *L) {
  size_t len;
  const char *p = lua_tolstring(L, 1, &len);
  const char *end = p + len;
  lua_pushvalue(L, LUA_GLOBALSINDEX);
  for (;;) {
    const char *dot = memchr(p, '.', (size_t)(end - p));
    const char *stop = dot ? dot : end;
    if (!lua_istable(L, -1) && !lua_isuserdata(L, -1)) {
      lua_pushnil(L);
      return 1;
    }
    lua_pushlstring(L, p, (size_t)(stop - p));
    lua_gettable(L, -2);
    lua_remove(L, -2);
    if (!dot) return 1;
    p = dot + 1;
  }
}

/* Resolves a dotted name from the globals, one field at a time; pushes the value (nil on a miss). */
int shim_getpath(lua_State *L, const char *path, size_t len) {
  lua_pushcfunction(L, p_getpath);
  lua_pushlstring(L, path, len);
  return lua_pcall(L, 1, 1, 0);
}

static int p_next(lua_State *L) {
  return lua_next(L, 1) ? 2 : 0;
}

/* lua_next under protection. Returns 1 with key and value pushed, 0 at the end, -1 on error. */
int shim_next(lua_State *L, int idx) {
  int top;
  if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
  top = lua_gettop(L) - 1;
  lua_pushcfunction(L, p_next);
  lua_pushvalue(L, idx);
  lua_pushvalue(L, -3);
  if (lua_pcall(L, 2, LUA_MULTRET, 0) != 0) {
    lua_replace(L, -2);
    return -1;
  }
  lua_remove(L, top + 1);
  return lua_gettop(L) > top ? 1 : 0;
}

/*
 * Begins a call from the host: makes room for `room` values, pushes the message handler
 * registry[href] and the function registry[fref]. Returns the stack top before, or -1 without room.
 */
int shim_begincall(lua_State *L, int href, int fref, int room) {
  int base;
  if (!lua_checkstack(L, room)) return -1;
  base = lua_gettop(L);
  lua_rawgeti(L, LUA_REGISTRYINDEX, href);
  lua_rawgeti(L, LUA_REGISTRYINDEX, fref);
  return base;
}

/* Calls a native lua_CFunction (a module opener) with nargs arguments on top, protected. */
int shim_pcallfunction(lua_State *L, lua_CFunction f, int nargs, int nresults, int errfunc) {
  lua_pushcfunction(L, f);
  lua_insert(L, -(nargs + 1));
  return lua_pcall(L, nargs, nresults, errfunc);
}

/* rawset that refuses the keys Lua would raise for (nil, NaN). Pops key and value. */
int shim_rawset(lua_State *L, int idx) {
  int kt;
  if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
  kt = lua_type(L, -2);
  if (kt == LUA_TNIL || (kt == LUA_TNUMBER && isnan(lua_tonumber(L, -2)))) {
    lua_pop(L, 2);
    return -1;
  }
  lua_rawset(L, idx);
  return 0;
}

/* ---- references -------------------------------------------------------------------------- */

/*
 * A reference number per referenced value, the same for the same value while it is referenced:
 * the value lives in the registry under its number, and the table rev (registry[revref]) maps
 * the value back to that number. Counting is the managed side's. Returns 0 for nil.
 */
int shim_ref(lua_State *L, int idx, int revref, int *created) {
  int ref;
  int t = lua_type(L, idx);
  *created = 0;
  if (t == LUA_TNIL || t == LUA_TNONE) return 0;
  if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
  *created = 1;
  if (t == LUA_TNUMBER && isnan(lua_tonumber(L, idx))) {
    lua_pushvalue(L, idx);
    return luaL_ref(L, LUA_REGISTRYINDEX);
  }
  lua_rawgeti(L, LUA_REGISTRYINDEX, revref);
  lua_pushvalue(L, idx);
  lua_rawget(L, -2);
  if (lua_type(L, -1) == LUA_TNUMBER) {
    ref = (int)lua_tointeger(L, -1);
    lua_pop(L, 2);
    *created = 0;
    return ref;
  }
  lua_pop(L, 1);
  lua_pushvalue(L, idx);
  ref = luaL_ref(L, LUA_REGISTRYINDEX);
  lua_pushvalue(L, idx);
  lua_pushinteger(L, ref);
  lua_rawset(L, -3);
  lua_pop(L, 1);
  return ref;
}

void shim_unref(lua_State *L, int ref, int revref) {
  lua_rawgeti(L, LUA_REGISTRYINDEX, revref);
  lua_rawgeti(L, LUA_REGISTRYINDEX, ref);
  if (lua_type(L, -1) == LUA_TNUMBER && isnan(lua_tonumber(L, -1))) {
    lua_pop(L, 1);
  } else if (lua_type(L, -1) != LUA_TNIL) {
    lua_pushnil(L);
    lua_rawset(L, -3);
  } else {
    lua_pop(L, 1);
  }
  lua_pop(L, 1);
  luaL_unref(L, LUA_REGISTRYINDEX, ref);
}

/* ---- host objects ------------------------------------------------------------------------ */

/* The host-object block at idx, or NULL for any other value. */
static host_object *to_host_object(lua_State *L, int idx) {
  host_object *o;
  if (lua_type(L, idx) != LUA_TUSERDATA || lua_objlen(L, idx) != sizeof(host_object)) return NULL;
  o = (host_object *)lua_touserdata(L, idx);
  return o->cookie == object_cookie ? o : NULL;
}

/* __gc of host objects: frees the object's slot. Never raises: the managed side swallows all. */
static int object_gc(lua_State *L) {
  host_object *o = to_host_object(L, 1);
  if (o != NULL && o->index > 0) {
    int index = o->index;
    o->index = 0;
    if (release_object) release_object(L, index);
  }
  return 0;
}

/* Makes the table at idx a host-object metatable: tagged, with the releasing __gc. */
void shim_markobjectmetatable(lua_State *L, int idx) {
  if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
  lua_pushlightuserdata(L, &object_tag);
  lua_pushboolean(L, 1);
  lua_rawset(L, idx);
  lua_pushliteral(L, "__gc");
  lua_pushcfunction(L, object_gc);
  lua_rawset(L, idx);
}

/* The slot of the host object at idx: >= 1 alive, 0 released, -1 not a host object. */
int shim_toobject(lua_State *L, int idx) {
  host_object *o = to_host_object(L, idx);
  return o != NULL ? o->index : -1;
}

/* The state id (upper 32 bits) and slot (lower 32 bits) of the host object at idx; -1 for any other value. */
long long shim_objectref(lua_State *L, int idx) {
  host_object *o = to_host_object(L, idx);
  return o != NULL ? ((long long)o->state << 32) | (unsigned int)o->index : -1;
}

/* Pushes the cached userdata of slot index (weak table registry[cacheref]); 0 when it is gone. */
int shim_pushcached(lua_State *L, int index, int cacheref) {
  host_object *o;
  lua_rawgeti(L, LUA_REGISTRYINDEX, cacheref);
  lua_rawgeti(L, -1, index);
  o = to_host_object(L, -1);
  /* a userdata released by hand keeps its cache entry; it must not stand for a new object */
  if (o != NULL && o->index == index) {
    lua_remove(L, -2);
    return 1;
  }
  lua_pop(L, 2);
  return 0;
}

/* Pushes a new userdata for slot index of state with the metatable registry[mtref], and caches it. */
void shim_newobject(lua_State *L, int index, int state, int cacheref, int mtref) {
  host_object *o = (host_object *)lua_newuserdata(L, sizeof(host_object));
  o->index = index;
  o->state = state;
  o->cookie = object_cookie;
  lua_rawgeti(L, LUA_REGISTRYINDEX, mtref);
  lua_setmetatable(L, -2);
  lua_rawgeti(L, LUA_REGISTRYINDEX, cacheref);
  lua_pushvalue(L, -2);
  lua_rawseti(L, -2, index);
  lua_pop(L, 1);
}
