/* The C library declarations luabridge.c uses, for building it for macOS without a macOS SDK (see
   Engine.csproj); libSystem.tbd beside this file stands for the system library it links against. */
#include <stddef.h>
void *malloc(size_t size);
void *calloc(size_t count, size_t size);
void *realloc(void *ptr, size_t size);
void free(void *ptr);
