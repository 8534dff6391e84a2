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

static void note_method(lua_State *L, int element);

/* (receiver, key): a stored method as it is, a stored value through its accessor, else the general path. */
static int index_entry(lua_State *L, int element) {
    api.pushvalue(L, 2);
    switch (api.rawget(L, upvalueindex(2))) {
    case TFUNCTION:
        note_method(L, element);
        return 1;
    case TNUMBER:
        return api.accessor(L, api.tointegerx(L, -1, 0));
    default:
        return api.index_miss(L);
    }
}

static int bridge_index(lua_State *L) {
    return index_entry(L, 0);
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
    return api.type(L, 2) == TNUMBER ? api.element_get(L) : index_entry(L, 1);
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

/*
 * Pushes a list copy of n records, each a new table of int_fields integer fields and list_fields list copies
 * of integers (as luabridge_int_list makes them). Record r's integers are ints[r * int_fields ...], its lists'
 * lengths lengths[r * list_fields ...], and the lists' elements follow one another in cells. names holds the
 * int_fields names of the integers, then the list_fields names of the lists. One call for a whole analysis
 * result, where the API from managed code would cross into native code several times per record.
 */
EXPORT void luabridge_record_list(lua_State *L, int n, int int_fields, int list_fields, const char *const *names,
                                  const int *ints, const int *lengths, const int *cells, const char *count_name,
                                  int metatable_ref) {
    const int *cell = cells;
    api.createtable(L, n > 0 ? n - 1 : 0, 2);
    for (int r = 0; r < n; r++) {
        api.createtable(L, 0, int_fields + list_fields);
        for (int f = 0; f < int_fields; f++) {
            api.pushinteger(L, ints[r * int_fields + f]);
            api.setfield(L, -2, names[f]);
        }
        for (int f = 0; f < list_fields; f++) {
            int length = lengths[r * list_fields + f];
            luabridge_int_list(L, cell, length, count_name, metatable_ref);
            api.setfield(L, -2, names[int_fields + f]);
            cell += length;
        }
        api.rawseti(L, -2, r);
    }
    api.pushinteger(L, n);
    api.setfield(L, -2, count_name);
    api.rawgeti(L, REGISTRYINDEX, metatable_ref);
    api.setmetatable(L, -2);
}

/* ------------------------------------------------------------------------------------------------------
 * Method caches of single objects.
 *
 * A host object is a userdata, and Lua gives a userdata one __index: a function, so that properties can be
 * read with the object in hand. That makes every o:Method() two calls, the look-up and the call itself.
 * An object whose methods are looked up again and again (a component stepped every frame, a counter in a
 * loop) gets its own metatable instead: a copy of its type's, whose __index is the object's own method
 * cache, a table. A method found once is stored there and found again by Lua's table look-up, without a
 * call. The cache's metatable (one per type) sends every other key to the same look-up as before, with the
 * object put back in place of the cache, so properties, list elements and errors behave as they did.
 * Only the public API is used; nothing of this is visible to scripts (getmetatable gives the type's name).
 * ------------------------------------------------------------------------------------------------------ */

typedef struct {
    int (*gettop)(lua_State *L);
    void (*settop)(lua_State *L, int idx);
    void *(*touserdata)(lua_State *L, int idx);
    unsigned long long (*rawlen)(lua_State *L, int idx);
    int (*getmetatable)(lua_State *L, int idx);
    int (*rawgetp)(lua_State *L, int idx, const void *p);
    void (*rawsetp)(lua_State *L, int idx, const void *p);
    void (*rawset)(lua_State *L, int idx);
    int (*next)(lua_State *L, int idx);
    void (*pushnil)(lua_State *L);
    void (*pushcclosure)(lua_State *L, lua_CFunction fn, int n);
} object_api;

/* The head of a host object's userdata, as the bridge lays it out. */
typedef struct {
    int magic;
    int slot;
    int method_lookups;
    int state;
} object_box;

/* A type's objects get their own cache on this method look-up. */
#define CACHE_AFTER 3
#define TUSERDATA 7
#define TTABLE 5

static object_api oapi;
static int box_magic;
static int caches_on;

/* Keys by address: the cache's object, and the type's cache metatable in the type's metatable. */
static const char object_key = 0;
static const char cache_metatable_key = 0;

/* (cache, key) -> (object, key, cache). */
static void object_first(lua_State *L) {
    oapi.rawgetp(L, 1, &object_key);
    api.rotate(L, 1, 1);
    api.rotate(L, 2, 1);
}

/* __index of a cache: a method goes into the cache; anything else takes the object's usual way. */
static int cache_index(lua_State *L) {
    object_first(L);
    api.pushvalue(L, 2);
    switch (api.rawget(L, upvalueindex(2))) {
    case TFUNCTION:
        api.pushvalue(L, 2);
        api.pushvalue(L, -2);
        oapi.rawset(L, 3);
        return 1;
    case TNUMBER: {
        lua_Integer id = api.tointegerx(L, -1, 0);
        oapi.settop(L, 2);
        return api.accessor(L, id);
    }
    default:
        oapi.settop(L, 2);
        return api.index_miss(L);
    }
}

static int cache_element_index(lua_State *L) {
    if (api.type(L, 2) != TNUMBER) return cache_index(L);
    object_first(L);
    oapi.settop(L, 2);
    return api.element_get(L);
}

/* Called from a type's __index with (object, key, method): counts the object's method look-ups, and at
 * CACHE_AFTER gives it its cache, holding the method just found. */
static void note_method(lua_State *L, int element) {
    if (!caches_on || api.type(L, 1) != TUSERDATA || oapi.rawlen(L, 1) != sizeof(object_box)) return;
    object_box *box = oapi.touserdata(L, 1);
    if (box->magic != box_magic || box->method_lookups >= CACHE_AFTER) return;
    if (++box->method_lookups < CACHE_AFTER) return;

    int method = oapi.gettop(L);
    if (!oapi.getmetatable(L, 1)) return;
    int type_mt = method + 1;
    if (oapi.rawgetp(L, type_mt, &cache_metatable_key) != TTABLE) {
        oapi.settop(L, type_mt);
        api.createtable(L, 0, 1);
        /* The type's look-up closure's own upvalues: state, member table, binding. */
        api.pushvalue(L, upvalueindex(1));
        api.pushvalue(L, upvalueindex(2));
        api.pushvalue(L, upvalueindex(3));
        oapi.pushcclosure(L, element ? cache_element_index : cache_index, 3);
        api.setfield(L, -2, "__index");
        api.pushvalue(L, -1);
        oapi.rawsetp(L, type_mt, &cache_metatable_key);
    }
    int cache_mt = method + 2;

    api.createtable(L, 0, 4);
    int cache = method + 3;
    api.pushvalue(L, 1);
    oapi.rawsetp(L, cache, &object_key);
    api.pushvalue(L, 2);
    api.pushvalue(L, method);
    oapi.rawset(L, cache);
    api.pushvalue(L, cache_mt);
    api.setmetatable(L, cache);

    /* The object's metatable: every field of the type's, and the cache as __index. */
    api.createtable(L, 0, 16);
    int own = method + 4;
    oapi.pushnil(L);
    while (oapi.next(L, type_mt)) {
        api.pushvalue(L, -2);
        api.rotate(L, -2, 1);
        oapi.rawset(L, own);
    }
    api.pushvalue(L, cache);
    api.setfield(L, own, "__index");
    api.setmetatable(L, 1);
    oapi.settop(L, method);
}

/* The box of the host object at idx, or NULL when the value there is none: one native call for the
 * receiver check of every instance call. */
EXPORT void *luabridge_object_box(lua_State *L, int idx) {
    if (oapi.rawlen(L, idx) != sizeof(object_box)) return 0;
    object_box *box = oapi.touserdata(L, idx);
    return box && box->magic == box_magic ? box : 0;
}

/* Turns the caches on; returns the size of the API table (checked on the managed side), or -1 when the
 * bridge's object layout is not this file's. */
EXPORT int luabridge_init_objects(const object_api *a, int magic, int box_size) {
    if (box_size != (int)sizeof(object_box)) return -1;
    oapi = *a;
    box_magic = magic;
    caches_on = 1;
    return (int)sizeof(object_api);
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

/* ------------------------------------------------------------------------------------------------------
 * The allocator of our Lua states.
 *
 * Scripts make and drop small tables, closures and strings at a high rate (a result list copy is three
 * tables of a few dozen bytes each), and the collector frees them in bursts. The C library's allocator
 * keeps only a handful of recently freed blocks of each size close at hand, so such bursts fall through to
 * its slower general paths. Here blocks of up to POOL_MAX bytes come from size classes of POOL_GRAIN bytes,
 * carved from POOL_SLAB-byte slabs and kept on one free list per class; larger blocks go to the C library.
 * A Lua state is used by one thread at a time, so one pool belongs to one state and needs no lock.
 *
 * Lua tells the allocator the size of every block it frees or resizes, so a block's class is known from
 * that size alone and blocks carry no header. Memory of the slabs goes back to the system when the state
 * is closed (luabridge_pool_free), not before: a state keeps the small-block memory of its busiest moment.
 * ------------------------------------------------------------------------------------------------------ */

#include <stdlib.h>
#include <string.h>

#define POOL_GRAIN 16
#define POOL_MAX 512
#define POOL_CLASSES (POOL_MAX / POOL_GRAIN)
#define POOL_SLAB (64 * 1024)

typedef struct pool_block { struct pool_block *next; } pool_block;

/* A slab: this header, then blocks. The header is one grain, so blocks keep the slab's alignment. */
typedef union pool_slab {
    union pool_slab *next;
    char grain[POOL_GRAIN];
} pool_slab;

typedef struct {
    pool_block *free[POOL_CLASSES];
    pool_slab *slabs;
    char *bump, *bump_end;
    size_t slab_bytes;
} pool;

static size_t pool_class(size_t size) { return (size - 1) / POOL_GRAIN; }

static void *pool_take(pool *p, size_t size) {
    size_t c = pool_class(size);
    pool_block *b = p->free[c];
    if (b) {
        p->free[c] = b->next;
        return b;
    }
    size_t bytes = (c + 1) * POOL_GRAIN;
    if ((size_t)(p->bump_end - p->bump) < bytes) {
        pool_slab *s = malloc(POOL_SLAB);
        if (!s) return 0;
        s->next = p->slabs;
        p->slabs = s;
        p->slab_bytes += POOL_SLAB;
        /* What is left of the previous slab (less than one block of this class) goes to its own class. */
        size_t rest = (size_t)(p->bump_end - p->bump);
        if (rest >= POOL_GRAIN) {
            pool_block *r = (pool_block *)p->bump;
            size_t rc = rest / POOL_GRAIN - 1;
            r->next = p->free[rc];
            p->free[rc] = r;
        }
        p->bump = (char *)(s + 1);
        p->bump_end = (char *)s + POOL_SLAB;
    }
    void *block = p->bump;
    p->bump += bytes;
    return block;
}

static void pool_give(pool *p, void *block, size_t size) {
    pool_block *b = block;
    size_t c = pool_class(size);
    b->next = p->free[c];
    p->free[c] = b;
}

/* The lua_Alloc function: ud is the state's pool. */
EXPORT void *luabridge_alloc(void *ud, void *ptr, size_t osize, size_t nsize) {
    pool *p = ud;
    if (!ptr) osize = 0; /* for a new block Lua passes the kind of object, not a size */
    if (nsize == 0) {
        if (ptr) {
            if (osize <= POOL_MAX) pool_give(p, ptr, osize);
            else free(ptr);
        }
        return 0;
    }
    if (osize > POOL_MAX && nsize > POOL_MAX) {
        void *moved = realloc(ptr, nsize);
        return moved ? moved : nsize <= osize ? ptr : 0;
    }
    if (ptr && osize <= POOL_MAX && nsize <= POOL_MAX && pool_class(osize) == pool_class(nsize)) return ptr;

    void *block = nsize <= POOL_MAX ? pool_take(p, nsize) : malloc(nsize);
    if (!block) {
        /*
         * Lua counts on a shrinking block never failing. The old block is at least as large as the new size
         * asks, so it serves on; freed later under its new size it joins that (smaller) class. A large block
         * that goes this way is never given back to the C library: acceptable for a state out of memory.
         */
        return nsize <= osize ? ptr : 0;
    }
    if (ptr) {
        memcpy(block, ptr, osize < nsize ? osize : nsize);
        if (osize <= POOL_MAX) pool_give(p, ptr, osize);
        else free(ptr);
    }
    return block;
}

EXPORT void *luabridge_pool_new(void) {
    return calloc(1, sizeof(pool));
}

/* After lua_close: every block of the state has come back, so the slabs go. */
EXPORT void luabridge_pool_free(void *ud) {
    pool *p = ud;
    if (!p) return;
    for (pool_slab *s = p->slabs; s;) {
        pool_slab *next = s->next;
        free(s);
        s = next;
    }
    free(p);
}

/* Bytes the pool holds in slabs (in use or free). */
EXPORT size_t luabridge_pool_bytes(const void *ud) {
    return ((const pool *)ud)->slab_bytes;
}

/* ------------------------------------------------------------------------------------------------------
 * The script debugger's hook.
 *
 * While a debugger client has breakpoints in a file the state has compiled, threads run with this hook
 * for call and return events, and for line events only while they run a function that holds a breakpoint
 * line. Line events are what make a hook expensive: while a thread's mask has them, the interpreter stops
 * at every instruction to see whether a new line begins. So the line mask is switched per thread:
 *
 * - on a call, the callee decides: a Lua function whose lines (linedefined to lastlinedefined, the whole
 *   file for a main chunk) hold a breakpoint of its file turns line events on; any other leaves them off;
 * - on a return, the caller decides in the same way;
 * - return events are needed only while a function that holds a breakpoint is on the thread's stack
 *   (something has to turn line events back on when control comes back to it), so with none there a
 *   thread runs with call events alone: one hook call per function call and nothing else.
 *
 * Whether a function holds a breakpoint is asked of the managed side once per function (its source
 * string and first and last line) and kept here until the breakpoints change; the managed side keeps each
 * function it was asked about alive meanwhile, so a source string's address is not reused while it is a
 * key here. An error that unwinds frames without their return events can only leave line events on where
 * they are not needed, never off where they are (frames only go away), and the next call or return puts
 * it right.
 *
 * Coroutines: a thread made after the hook was set inherits it; one made before gets it when it is
 * resumed (coroutine.resume, a function made by coroutine.wrap, coroutine.close), with line events on
 * until its next call or return decides, since it may be resumed inside a function that holds a
 * breakpoint. The resuming thread gets return events for that call, so that it decides again once the
 * coroutine hands control back (the breakpoints may have changed meanwhile).
 *
 * While the debugger steps or a pause is asked for, every line of every thread goes to the managed side.
 * With the debugger off, a thread that still has the hook (a coroutine that has not run since) drops it at
 * its next event.
 */

/* lua_Debug of Lua 5.4 (LUA_IDSIZE 60). */
typedef struct {
    int event;
    const char *name;
    const char *namewhat;
    const char *what;
    const char *source;
    size_t srclen;
    int currentline;
    int linedefined;
    int lastlinedefined;
    unsigned char nups;
    unsigned char nparams;
    char isvararg;
    char istailcall;
    unsigned short ftransfer;
    unsigned short ntransfer;
    char short_src[60];
    void *i_ci;
} debug_record;

typedef void (*debug_hook_fn)(lua_State *L, debug_record *ar);

typedef struct {
    /* The Lua C API. */
    int (*getstack)(lua_State *L, int level, debug_record *ar);
    int (*getinfo)(lua_State *L, const char *what, debug_record *ar);
    void (*sethook)(lua_State *L, debug_hook_fn f, int mask, int count);
    int (*gethookmask)(lua_State *L);
    lua_CFunction (*tocfunction)(lua_State *L, int idx);
    lua_State *(*tothread)(lua_State *L, int idx);
    const char *(*getlocal)(lua_State *L, debug_record *ar, int n);
    const char *(*getupvalue)(lua_State *L, int funcindex, int n);
    void (*settop)(lua_State *L, int idx);
    /* The debugger: a line that may stop; whether the function of a record ("S" filled) holds a breakpoint. */
    void (*stop)(lua_State *L, debug_record *ar);
    int (*holds_breakpoint)(lua_State *L, debug_record *ar);
    /* The C functions of the coroutine library that resume a thread given as argument 1, and the one a
     * wrapped coroutine's function is (its thread is upvalue 1). */
    lua_CFunction resume;
    lua_CFunction close;
    lua_CFunction wrapped;
} debug_api;

#define HOOKCALL 0
#define HOOKRET 1
#define HOOKLINE 2
#define MASKCALL 1
#define MASKRET 2
#define MASKLINE 4

#define DEBUG_OFF 0
#define DEBUG_BREAKPOINTS 1
#define DEBUG_EVERY_LINE 2

/* What a thread runs with when its state is not known yet: the next call or return decides. */
#define MASK_UNDECIDED (MASKCALL | MASKRET | MASKLINE)
#define MASK_EVERY_LINE (MASKCALL | MASKLINE)

static debug_api dapi;
static const unsigned char *debug_lines;
static int debug_line_count;
static volatile int debug_mode;
static unsigned debug_generation = 1;

#define FUNCTION_CACHE 4096 /* a power of 2 */

typedef struct {
    const char *source;
    int linedefined;
    int lastlinedefined;
    unsigned generation;
    int holds;
} function_entry;

static function_entry function_cache[FUNCTION_CACHE];

EXPORT void luabridge_debug_hook(lua_State *L, debug_record *ar);

/* Whether the Lua function of 'ar' ("S" filled) holds a breakpoint line. */
static int holds_breakpoint(lua_State *L, debug_record *ar) {
    size_t slot = (((size_t)ar->source >> 4) ^ ((size_t)(unsigned)ar->linedefined * 2654435761u)) & (FUNCTION_CACHE - 1);
    function_entry *e = &function_cache[slot];
    int holds;
    if (e->generation == debug_generation && e->source == ar->source && e->linedefined == ar->linedefined &&
        e->lastlinedefined == ar->lastlinedefined)
        return e->holds;
    holds = dapi.holds_breakpoint(L, ar) != 0;
    /* Read after the call: the managed side may have started a new generation. */
    e->source = ar->source;
    e->linedefined = ar->linedefined;
    e->lastlinedefined = ar->lastlinedefined;
    e->generation = debug_generation;
    e->holds = holds;
    return holds;
}

/* Whether a Lua function at 'level' of the stack or further down holds a breakpoint. */
static int stack_holds_breakpoint(lua_State *L, int level) {
    debug_record ar;
    while (dapi.getstack(L, level++, &ar))
        if (dapi.getinfo(L, "S", &ar) && ar.what[0] != 'C' && holds_breakpoint(L, &ar)) return 1;
    return 0;
}

static void set_mask(lua_State *L, int mask) {
    if (dapi.gethookmask(L) != mask) dapi.sethook(L, luabridge_debug_hook, mask, 0);
}

/* The mask for running the function at 'level' (its record filled with "S"), the ones below it on the stack. */
static int mask_for(lua_State *L, debug_record *ar, int level) {
    if (ar->what[0] != 'C' && holds_breakpoint(L, ar)) return MASK_UNDECIDED;
    return stack_holds_breakpoint(L, level + 1) ? MASKCALL | MASKRET : MASKCALL;
}

/* A C function is called: if it resumes a coroutine, the coroutine gets the hook. */
static void follow_resume(lua_State *L, debug_record *ar) {
    lua_CFunction f;
    lua_State *co = 0;
    if (!dapi.getinfo(L, "f", ar)) return;
    f = dapi.tocfunction(L, -1);
    if (f != 0 && (f == dapi.resume || f == dapi.close)) {
        if (dapi.getlocal(L, ar, 1)) {
            co = dapi.tothread(L, -1);
            dapi.settop(L, -2);
        }
    } else if (f != 0 && f == dapi.wrapped) {
        if (dapi.getupvalue(L, -1, 1)) {
            co = dapi.tothread(L, -1);
            dapi.settop(L, -2);
        }
    }
    dapi.settop(L, -2);
    if (co == 0 || co == L) return;
    if (debug_mode == DEBUG_EVERY_LINE) {
        dapi.sethook(co, luabridge_debug_hook, MASK_EVERY_LINE, 0);
    } else {
        dapi.sethook(co, luabridge_debug_hook, MASK_UNDECIDED, 0);
        set_mask(L, dapi.gethookmask(L) | MASKRET);
    }
}

EXPORT void luabridge_debug_hook(lua_State *L, debug_record *ar) {
    int mode = debug_mode;
    if (mode == DEBUG_OFF) {
        dapi.sethook(L, 0, 0, 0);
        return;
    }
    if (ar->event == HOOKLINE) {
        if (mode == DEBUG_BREAKPOINTS) {
            int line = ar->currentline;
            if (line < 0 || line >= debug_line_count || !(debug_lines[line >> 3] & (1u << (line & 7)))) return;
        }
        dapi.stop(L, ar);
        return;
    }
    if (ar->event == HOOKRET) {
        debug_record caller;
        if (mode == DEBUG_EVERY_LINE) return;
        if (!dapi.getstack(L, 1, &caller) || !dapi.getinfo(L, "S", &caller)) {
            set_mask(L, MASKCALL);
            return;
        }
        set_mask(L, mask_for(L, &caller, 1));
        return;
    }
    /* A call or a tail call. */
    if (!dapi.getinfo(L, "S", ar)) return;
    if (ar->what[0] == 'C') {
        follow_resume(L, ar);
        return;
    }
    if (mode == DEBUG_EVERY_LINE) {
        set_mask(L, MASK_EVERY_LINE);
        return;
    }
    if (holds_breakpoint(L, ar)) set_mask(L, MASK_UNDECIDED);
    else if (dapi.gethookmask(L) != MASKCALL) set_mask(L, stack_holds_breakpoint(L, 1) ? MASKCALL | MASKRET : MASKCALL);
}

/* The Lua API and the debugger's entry points; returns the size of the table as this file knows it. */
EXPORT int luabridge_debug_init(const debug_api *a) {
    dapi = *a;
    return (int)sizeof(debug_api);
}

/* The bit set of breakpoint lines of any file (owned by the caller, count in lines). */
EXPORT void luabridge_debug_lines(const unsigned char *lines, int count) {
    debug_lines = lines;
    debug_line_count = lines ? count : 0;
}

/* DEBUG_OFF, DEBUG_BREAKPOINTS or DEBUG_EVERY_LINE (stepping, or a pause asked for from any thread). */
EXPORT void luabridge_debug_mode(int mode) {
    debug_mode = mode;
}

/* What is known of functions is forgotten (the breakpoints changed, or the functions may be gone). */
EXPORT void luabridge_debug_forget(void) {
    if (++debug_generation == 0) debug_generation = 1;
}

/* ------------------------------------------------------------------------------------------------------
 * The raise hook.
 *
 * A host function that fails may not raise the Lua error itself (the longjmp would cross managed frames).
 * It stores its message, sets this hook on the running thread and returns normally; the hook then runs
 * the bridge's raise function (kept in the state's registry under this file's own key), which gives the
 * thread its own hook back and raises the message. A script's own debug hook is therefore only set aside
 * and put back, never touched.
 * ------------------------------------------------------------------------------------------------------ */

typedef struct lua_Debug lua_Debug;
typedef void (*lua_Hook)(lua_State *L, lua_Debug *ar);

typedef struct {
    int (*rawgetp)(lua_State *L, int idx, const void *p);
    void (*rawsetp)(lua_State *L, int idx, const void *p);
    void (*callk)(lua_State *L, int nargs, int nresults, void *ctx, void *k);
} raise_api;

static raise_api rapi;

/* Its address is the registry key of each state's raise function. */
static const char raise_key = 'r';

static void raise_hook(lua_State *L, lua_Debug *ar) {
    (void)ar;
    rapi.rawgetp(L, REGISTRYINDEX, &raise_key);
    rapi.callk(L, 0, 0, 0, 0); /* raises: does not return */
}

EXPORT int luabridge_init_raise(const raise_api *a) {
    rapi = *a;
    return (int)sizeof(raise_api);
}

/* Pops the function on top of the stack and keeps it as the state's raise function. */
EXPORT void luabridge_set_raise(lua_State *L) {
    rapi.rawsetp(L, REGISTRYINDEX, &raise_key);
}

EXPORT lua_Hook luabridge_raise_hook(void) {
    return raise_hook;
}
