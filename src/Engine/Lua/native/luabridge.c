/*
 * The __index and __newindex entry points of host objects in Lua, in C.
 *
 * Scripts read fields and call methods of host objects in loops. A method found in the type's member
 * table is returned from here without entering managed code at all; a property or field read makes one
 * call into the bridge's managed accessor dispatch. Only the public Lua 5.4 C API is used, through
 * function pointers the bridge hands over at start (resolved in the Lua library it loaded), so this file
 * needs no Lua headers and links against nothing.
 *
 * Upvalues of every entry point: 1 the state key (read by the managed side), 2 the member table (name to
 * method function or accessor id), 3 the binding id.
 */

typedef struct lua_State lua_State;
typedef long long lua_Integer;
typedef int (*lua_CFunction)(lua_State *L);

#define EXPORT __attribute__((visibility("default")))

/* Must match the configuration of the Lua library: LUAI_MAXSTACK = 1000000. */
#define REGISTRYINDEX (-1000000 - 1000)
#define upvalueindex(i) (REGISTRYINDEX - (i))
#define TNUMBER 3
#define TFUNCTION 6

typedef struct {
    /* The Lua C API. */
    void (*pushvalue)(lua_State *L, int idx);
    int (*rawget)(lua_State *L, int idx);
    int (*type)(lua_State *L, int idx);
    lua_Integer (*tointegerx)(lua_State *L, int idx, int *isnum);
    void (*rotate)(lua_State *L, int idx, int n);
    /* The bridge: run accessor id with (receiver[, value]) at 1 and 2; the general look-ups; elements. */
    int (*accessor)(lua_State *L, lua_Integer id);
    int (*index_miss)(lua_State *L);
    int (*newindex_miss)(lua_State *L);
    int (*element_get)(lua_State *L);
    int (*element_set)(lua_State *L);
    /* For list copies. */
    void (*createtable)(lua_State *L, int narr, int nrec);
    void (*pushinteger)(lua_State *L, lua_Integer n);
    void (*rawseti)(lua_State *L, int idx, lua_Integer n);
    void (*setfield)(lua_State *L, int idx, const char *k);
    int (*rawgeti)(lua_State *L, int idx, lua_Integer n);
    int (*setmetatable)(lua_State *L, int idx);
    /* For sequence reads. */
    void (*settop)(lua_State *L, int idx);
    double (*tonumberx)(lua_State *L, int idx, int *isnum);
    int (*checkstack)(lua_State *L, int n);
} bridge_api;

static bridge_api api;

/* (receiver, key): a stored method as it is, a stored value through its accessor, else the general path. */
static int bridge_index(lua_State *L) {
    api.pushvalue(L, 2);
    switch (api.rawget(L, upvalueindex(2))) {
    case TFUNCTION:
        return 1;
    case TNUMBER:
        return api.accessor(L, api.tointegerx(L, -1, 0));
    default:
        return api.index_miss(L);
    }
}

/* (receiver, key, value): a stored setter gets (receiver, value), else the general path. */
static int bridge_newindex(lua_State *L) {
    api.pushvalue(L, 2);
    if (api.rawget(L, upvalueindex(2)) == TNUMBER) {
        lua_Integer id = api.tointegerx(L, -1, 0);
        api.rotate(L, 2, -1); /* (receiver, value, id, key): setters read the value at 2 */
        return api.accessor(L, id);
    }
    return api.newindex_miss(L);
}

/* Generic lists: number keys are elements, other keys members. */
static int bridge_element_index(lua_State *L) {
    return api.type(L, 2) == TNUMBER ? api.element_get(L) : bridge_index(L);
}

static int bridge_element_newindex(lua_State *L) {
    return api.type(L, 2) == TNUMBER ? api.element_set(L) : bridge_newindex(L);
}

/*
 * Pushes a list copy of n 32-bit integers: a new table with the values at keys 0 .. n - 1, the count under
 * count_name and the list-copy metatable (a registry reference). One call for the whole list, where the
 * same through the API from managed code would cross into native code twice per element.
 */
EXPORT void luabridge_int_list(lua_State *L, const int *values, int n, const char *count_name, int metatable_ref) {
    api.createtable(L, n > 0 ? n - 1 : 0, 2);
    for (int i = 0; i < n; i++) {
        api.pushinteger(L, values[i]);
        api.rawseti(L, -2, i);
    }
    api.pushinteger(L, n);
    api.setfield(L, -2, count_name);
    api.rawgeti(L, REGISTRYINDEX, metatable_ref);
    api.setmetatable(L, -2);
}

/* Takes the API table; returns its size, so that the bridge can check both sides agree on it. */
EXPORT int luabridge_init(const bridge_api *a) {
    api = *a;
    return (int)sizeof(bridge_api);
}

/* The entry points: 0 index, 1 newindex, 2 element index, 3 element newindex. */
EXPORT lua_CFunction luabridge_entry(int which) {
    switch (which) {
    case 0: return bridge_index;
    case 1: return bridge_newindex;
    case 2: return bridge_element_index;
    case 3: return bridge_element_newindex;
    default: return 0;
    }
}

/* ----- Sequence reads: number elements of a table into a host buffer ----- */

/* The element kinds of luabridge_read_numbers, as the bridge names them. */
#define READ_INT32 0
#define READ_INT64 1
#define READ_DOUBLE 2
#define READ_FLOAT 3

/* Values read are dropped from the stack in batches of this many. */
#define READ_BATCH 16

/*
 * Reads the elements at keys first .. first + n - 1 of the table at the absolute index t (raw access, no
 * metamethods) into out, converted the way lua_tointegerx (READ_INT32, READ_INT64) or lua_tonumberx
 * (READ_DOUBLE, READ_FLOAT) convert: numeric strings and integral floats included. READ_INT32 takes only
 * integers that fit 32 bits. Returns -1 when every element converted, the offset of the first element
 * that did not (so that the bridge can name it and its reason), or -2 when the stack has no room. The
 * stack is left as it was. One call for the whole sequence, where the same from managed code crosses
 * into native code twice per element.
 */
EXPORT int luabridge_read_numbers(lua_State *L, int t, lua_Integer first, int n, int kind, void *out) {
    if (n <= 0) return -1;
    if (!api.checkstack(L, READ_BATCH)) return -2;
    int failed = -1, pushed = 0;
    for (int i = 0; i < n && failed < 0; i++) {
        int ok;
        api.rawgeti(L, t, first + i);
        pushed++;
        if (kind == READ_INT32 || kind == READ_INT64) {
            lua_Integer v = api.tointegerx(L, -1, &ok);
            if (!ok || (kind == READ_INT32 && (v < -2147483647 - 1 || v > 2147483647))) failed = i;
            else if (kind == READ_INT32) ((int *)out)[i] = (int)v;
            else ((lua_Integer *)out)[i] = v;
        } else {
            double v = api.tonumberx(L, -1, &ok);
            if (!ok) failed = i;
            else if (kind == READ_DOUBLE) ((double *)out)[i] = v;
            else ((float *)out)[i] = (float)v;
        }
        if (pushed == READ_BATCH) {
            api.settop(L, -READ_BATCH - 1);
            pushed = 0;
        }
    }
    if (pushed > 0) api.settop(L, -pushed - 1);
    return failed;
}
