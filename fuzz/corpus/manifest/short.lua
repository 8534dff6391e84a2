return {
  ["core/class"] = "36b1a8db1f151a684e1a747acdf5f61b",
  ["core/json"] = "c7996afc10f87702f3f907f709e5c502",
  ["core/rng"] = "700c348cc4ef6f32d2aaceace0008135",
}
