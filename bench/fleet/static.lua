-- wrk script: the same result line for the static anchor (GET of a file as large as the version answer).
done = function(summary, latency, requests)
  io.write(string.format("RESULT rps=%.0f non2xx=%d errors=%d p50=%.2fms p99=%.2fms\n",
    summary.requests / (summary.duration / 1e6), summary.errors.status,
    summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout,
    latency:percentile(50) / 1000, latency:percentile(99) / 1000))
end
