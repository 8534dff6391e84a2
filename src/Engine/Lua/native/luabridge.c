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
