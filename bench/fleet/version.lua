-- wrk script: the catalogue version request of a fleet of 100,000 devices, each asking now and then.
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/json"
wrk.headers["Verdo-Package-Channel"] = "bench"
wrk.headers["Verdo-Package-Version"] = "165"
math.randomseed(os.time() + tonumber(tostring({}):sub(8), 16) % 1000)
request = function()
  local body = string.format('{"open_version":"1.6.5","device_id":"bench-%06d","user_id":"0"}', math.random(1, 100000))
  return wrk.format(nil, nil, nil, body)
end
done = function(summary, latency, requests)
  io.write(string.format("RESULT rps=%.0f non2xx=%d errors=%d p50=%.2fms p99=%.2fms\n",
    summary.requests / (summary.duration / 1e6), summary.errors.status,
    summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout,
    latency:percentile(50) / 1000, latency:percentile(99) / 1000))
end
