// The same bytes as a catalogue version answer, with no work: what Kestrel itself costs per request.
var builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.ClearProviders();
var app = builder.Build();
var answer = "{\"id\":2,\"catalogue\":\"c5c5d712dc10da50b8966ac4e8a6c85aa66b8a4d8f6cb8a9ae83cd5e68c0d1b5.txt\"}"u8.ToArray();
app.Run(async context =>
{
    context.Response.ContentType = "application/json; charset=utf-8";
    context.Response.ContentLength = answer.Length;
    await context.Response.Body.WriteAsync(answer);
});
app.Run();
