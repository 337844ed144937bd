/*
 * Class tables of bound host types.
 *
 * One Lua table per exported type plays three parts: the table scripts see in its module (class-level
 * functions and variables), the metatable of the type's host objects, and a link in the chain of base
 * types. Its raw fields are functions (methods, "New", metamethods). Variables are getter and setter
 * host functions kept, by name, in two tables under private keys; __index and __newindex find them and
 * run them directly, without a nested Lua call, so a failing getter is reported at the script line that
 * read the variable. Members a class does not declare are looked up along its bases; the accessors found
 * that way are kept in a cache of the class, so a variable costs one table look-up after its first use.
 * An object indexed with a number reaches its elements instead: the class's element getter and setter,
 * kept under a private key of the same two tables and found along the bases the same way.
 */
#include <lauxlib.h>
#include <lua.h>
#include <string.h>

#include "shim.h"

/* A chain longer than this is a cycle made by mistake, not a real hierarchy. */
#define MAX_BASE_DEPTH 64

/* Addresses used as private light-userdata keys of class tables. */
static char getters_key;
static char setters_key;
static char base_key;
static char type_key;
static char element_key;

/* The private keys, for the managed side: 0 getters, 1 setters, 2 base, 3 type. */
void *shim_classkey(int which) {
  switch (which) {
    case 0: return &getters_key;
    case 1: return &setters_key;
    case 2: return &base_key;
    default: return &type_key;
  }
}

/* The accessor for the key at stack index 2 in the accessor table `which` of the class at c, or NULL. */
static void *find_accessor(lua_State *L, int c, void *which) {
  void *target = NULL;
  lua_pushlightuserdata(L, which);
  lua_rawget(L, c);
  if (lua_istable(L, -1)) {
    lua_pushvalue(L, 2);
    lua_rawget(L, -2);
    if (lua_islightuserdata(L, -1)) target = lua_touserdata(L, -1);
    lua_pop(L, 1);
  }
  lua_pop(L, 1);
  return target;
}

/* Replaces the class at c by its base; 0 (and c unchanged) when it has none. */
static int to_base(lua_State *L, int c) {
  lua_pushlightuserdata(L, &base_key);
  lua_rawget(L, c);
  if (!lua_istable(L, -1)) {
    lua_pop(L, 1);
    return 0;
  }
  lua_replace(L, c);
  return 1;
}

/*
 * The element accessor (getters_key or setters_key) of the class in upvalue 1 and its bases, from the
 * cache table at `cache` (0 for none) or found along the chain and recorded there; NULL when no class of
 * the chain declares one. Leaves the stack as it was.
 */
static void *element_accessor(lua_State *L, int cache, void *which) {
  void *target = NULL;
  int c, depth;
  if (cache != 0) {
    lua_pushlightuserdata(L, &element_key);
    lua_rawget(L, cache);
    if (lua_islightuserdata(L, -1)) target = lua_touserdata(L, -1);
    lua_pop(L, 1);
    if (target != NULL) return target;
  }
  lua_pushvalue(L, lua_upvalueindex(1));
  c = lua_gettop(L);
  for (depth = 0; depth < MAX_BASE_DEPTH; depth++) {
    lua_pushlightuserdata(L, which);
    lua_rawget(L, c);
    if (lua_istable(L, -1)) {
      lua_pushlightuserdata(L, &element_key);
      lua_rawget(L, -2);
      if (lua_islightuserdata(L, -1)) target = lua_touserdata(L, -1);
      lua_pop(L, 1);
    }
    lua_pop(L, 1);
    if (target != NULL || !to_base(L, c)) break;
  }
  lua_pop(L, 1);
  if (target != NULL && cache != 0) {
    lua_pushlightuserdata(L, &element_key);
    lua_pushlightuserdata(L, target);
    lua_rawset(L, cache);
  }
  return target;
}

/* True when the call indexes a host object (not a class table) with a number: an element, not a member. */
static int is_element_access(lua_State *L) {
  return lua_type(L, 2) == LUA_TNUMBER && lua_type(L, 1) == LUA_TUSERDATA;
}

/* True when the key at 2 is "New". */
static int is_constructor_name(lua_State *L) {
  size_t len;
  const char *key;
  if (lua_type(L, 2) != LUA_TSTRING) return 0;
  key = lua_tolstring(L, 2, &len);
  return len == 3 && memcmp(key, "New", 3) == 0;
}

/* The key at 2 as text for a message. */
static const char *key_text(lua_State *L) {
  return lua_type(L, 2) == LUA_TSTRING ? lua_tostring(L, 2) : luaL_typename(L, 2);
}

/*
 * Finds the accessor (getters_key or setters_key) for the key at 2, starting at the class at c (absolute;
 * replaced by the classes it walks), and records it in the cache table at `cache`. NULL when no class of
 * the chain has one; *readonly is set when a getter stands where a setter was asked for.
 */
static void *resolve_accessor(lua_State *L, int c, int cache, void *which, int *readonly) {
  int depth;
  for (depth = 0; depth < MAX_BASE_DEPTH; depth++) {
    void *target = find_accessor(L, c, which);
    if (target != NULL) {
      lua_pushvalue(L, 2);
      lua_pushlightuserdata(L, target);
      lua_rawset(L, cache);
      return target;
    }
    if (readonly != NULL && find_accessor(L, c, &getters_key) != NULL) {
      *readonly = 1;
      return NULL;
    }
    if (!to_base(L, c)) break;
  }
  return NULL;
}

/*
 * __index of a class table and its objects: (object or class table, key). Upvalue 1: the class table,
 * 2: the cache of getters found for it along its chain. The class's own raw fields come first, so a
 * script that replaces one of them is seen at once; accessors never change once registered.
 */
static int class_index(lua_State *L) {
  int depth;
  void *getter;
  if (is_element_access(L)) {
    getter = element_accessor(L, lua_upvalueindex(2), &getters_key);
    if (getter != NULL) return shim_run_static(L, getter);
    lua_pushnil(L);
    return 1;
  }
  lua_pushvalue(L, 2);
  lua_rawget(L, lua_upvalueindex(1));
  if (!lua_isnil(L, -1)) return 1;
  lua_pop(L, 1);
  lua_pushvalue(L, 2);
  lua_rawget(L, lua_upvalueindex(2));
  if (lua_islightuserdata(L, -1)) return shim_run_static(L, lua_touserdata(L, -1));
  lua_settop(L, 2);
  lua_pushvalue(L, lua_upvalueindex(1)); /* 3: the class being searched */
  for (depth = 0; depth < MAX_BASE_DEPTH; depth++) {
    /* a constructor makes objects of its own class only: "New" is never inherited */
    if (depth > 0 && !is_constructor_name(L)) {
      lua_pushvalue(L, 2);
      lua_rawget(L, 3);
      if (!lua_isnil(L, -1)) return 1;
      lua_pop(L, 1);
    }
    getter = find_accessor(L, 3, &getters_key);
    if (getter != NULL) {
      lua_pushvalue(L, 2);
      lua_pushlightuserdata(L, getter);
      lua_rawset(L, lua_upvalueindex(2));
      lua_settop(L, 2);
      return shim_run_static(L, getter);
    }
    if (!to_base(L, 3)) break;
  }
  /* like a table, an object answers nil for a name it does not have */
  lua_pushnil(L);
  return 1;
}

/*
 * __newindex of a class table and its objects: (object or class table, key, value). Upvalue 1: the class
 * table, 2: the type's name, 3: the cache of setters found along its chain. A setter receives (object, value).
 */
static int class_newindex(lua_State *L) {
  void *setter;
  int readonly = 0;
  lua_settop(L, 3);
  if (is_element_access(L)) {
    /* an element setter receives (object, index, value) */
    setter = element_accessor(L, lua_upvalueindex(3), &setters_key);
    if (setter != NULL) return shim_run_static(L, setter);
    if (element_accessor(L, 0, &getters_key) != NULL)
      return luaL_error(L, "the elements of %s are read-only", lua_tostring(L, lua_upvalueindex(2)));
  }
  lua_pushvalue(L, 2);
  lua_rawget(L, lua_upvalueindex(3));
  setter = lua_islightuserdata(L, -1) ? lua_touserdata(L, -1) : NULL;
  lua_settop(L, 3);
  if (setter == NULL) {
    lua_pushvalue(L, lua_upvalueindex(1)); /* 4 */
    setter = resolve_accessor(L, 4, lua_upvalueindex(3), &setters_key, &readonly);
    lua_settop(L, 3);
  }
  if (setter != NULL) {
    lua_remove(L, 2);
    return shim_run_static(L, setter);
  }
  if (readonly)
    return luaL_error(L, "%s.%s is read-only", lua_tostring(L, lua_upvalueindex(2)), key_text(L));
  /* scripts may add their own fields to a class table, never to a host object */
  if (lua_istable(L, 1)) {
    lua_rawset(L, 1);
    return 0;
  }
  return luaL_error(L, "%s has no variable %s", lua_tostring(L, lua_upvalueindex(2)), key_text(L));
}

/*
 * Makes the table at idx the class table of a type named name: its __index and __newindex for objects,
 * with empty caches, and a metatable with the same two for class-level access.
 */
void shim_makeclass(lua_State *L, int idx, const char *name, size_t len) {
  if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
  lua_createtable(L, 0, 2); /* the class table's own metatable */
  lua_pushliteral(L, "__index");
  lua_pushvalue(L, idx);
  lua_newtable(L);
  lua_pushcclosure(L, class_index, 2);
  lua_pushliteral(L, "__index");
  lua_pushvalue(L, -2);
  lua_rawset(L, idx);
  lua_rawset(L, -3);
  lua_pushliteral(L, "__newindex");
  lua_pushvalue(L, idx);
  lua_pushlstring(L, name, len);
  lua_newtable(L);
  lua_pushcclosure(L, class_newindex, 3);
  lua_pushliteral(L, "__newindex");
  lua_pushvalue(L, -2);
  lua_rawset(L, idx);
  lua_rawset(L, -3);
  lua_setmetatable(L, idx);
}

/* Empties the upvalue n of the function in field `field` of the class table at idx, when it is a table. */
static void clear_upvalue(lua_State *L, int idx, const char *field, int n) {
  lua_pushstring(L, field);
  lua_rawget(L, idx);
  if (lua_iscfunction(L, -1) && lua_getupvalue(L, -1, n) != NULL) {
    if (lua_istable(L, -1)) {
      lua_pushnil(L);
      while (lua_next(L, -2)) {
        lua_pop(L, 1);
        lua_pushvalue(L, -1);
        lua_pushnil(L);
        lua_rawset(L, -4);
      }
    }
    lua_pop(L, 1);
  }
  lua_pop(L, 1);
}

/*
 * Forgets the accessors the class table at idx has found along its chain: registering a class can put
 * a nearer one in a chain after scripts have run.
 */
void shim_clearclasscache(lua_State *L, int idx) {
  if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
  clear_upvalue(L, idx, "__index", 2);
  clear_upvalue(L, idx, "__newindex", 3);
}

/*
 * Records a getter (which 0) or setter (which 1) host function for the variable name of the class at idx;
 * a NULL name records the class's element getter or setter.
 */
void shim_setaccessor(lua_State *L, int idx, int which, const char *name, size_t len, void *target) {
  if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
  lua_pushlightuserdata(L, shim_classkey(which));
  lua_rawget(L, idx);
  if (!lua_istable(L, -1)) {
    lua_pop(L, 1);
    lua_createtable(L, 0, 4);
    lua_pushlightuserdata(L, shim_classkey(which));
    lua_pushvalue(L, -2);
    lua_rawset(L, idx);
  }
  if (name == NULL) lua_pushlightuserdata(L, &element_key);
  else lua_pushlstring(L, name, len);
  lua_pushlightuserdata(L, target);
  lua_rawset(L, -3);
  lua_pop(L, 1);
}
